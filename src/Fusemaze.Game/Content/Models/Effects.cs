using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Options;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Models;

/// <summary>
/// The effect visuals: unlit, glowing meshes that pulse, flicker or spin, each with billboard particles.
/// Origins are on the floor at the cell centre unless a model says otherwise. One-shot effects
/// (explosion, key pickup, flower puff) play each time their object is shown; with <c>loop</c> they repeat
/// by themselves. None of them removes itself: the owner decides how long an effect lives.
/// </summary>
public static class Effects
{
    /// <summary>
    /// "Explosion": a white-hot flash ball (1.1 → 1.7 across, gone in a fifth of a second: it starts larger than the
    /// flame that stands in the same cell, or the flame hides it) and an orange ring racing out over the floor
    /// (to 2.2 across), sparks and smoke.
    /// </summary>
    public static GameObject Explosion(World world, Transform? parent = null, bool loop = false)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Explosion", parent);
        var t = root.transform;
        Pulse(Node(world, "Flash", t, MeshFactory.Sphere(0.5f, 12, 16), Effect(FlashTone.Flash(Palette.FlashCore)), new Vector3(0, 0.45f, 0)), 1.1f, 1.7f, 0.2f, loop);
        Pulse(Node(world, "Ring", t, MeshFactory.Torus(0.5f, 0.07f, 28, 8), Effect(FlashTone.Ring(Palette.FlashRing)), new Vector3(0, 0.06f, 0)), 0.4f, 2.2f, 0.5f, loop);
        // A hot yellow heart inside the orange ball: the flash reads as fire, not as a pale disc.
        Pulse(Node(world, "Core", t, MeshFactory.Sphere(0.5f, 12, 16), Effect(FlashTone.Flash(Palette.FlashHeart)), new Vector3(0, 0.5f, 0)), 0.5f, 1.0f, 0.16f, loop);
        Particles(world, "Sparks", t, new Vector3(0, 0.3f, 0), loop, p =>
        {
            p.AddBurst(0, 28);
            p.startSpeed = 5f;
            p.spread = 80;
            p.gravity = 6;
            p.startLifetime = 0.75f;
            p.startSize = 0.26f;
            p.startColor = new Vector4(1f, 0.85f, 0.35f, 1f);
            p.endColor = new Vector4(1f, 0.3f, 0.05f, 0f);
            p.sizeOverLifeEnd = 0.6f;
        });
        Particles(world, "Smoke", t, new Vector3(0, 0.3f, 0), loop, p =>
        {
            p.AddBurst(0.05f, 10);
            p.startSpeed = 1.2f;
            p.spread = 70;
            p.gravity = -0.6f;
            p.startLifetime = 1f;
            p.startSize = 0.35f;
            p.shapeRadius = 0.25f;
            p.startColor = new Vector4(0.55f, 0.5f, 0.48f, 0.7f);
            p.endColor = new Vector4(0.7f, 0.68f, 0.66f, 0f);
            p.sizeOverLifeEnd = 2f;
        });
        return root;
    }

    /// <summary>"Flame": about 0.8 across and 0.85 tall, nested flickering tongues (orange see-through over yellow and white-hot), a glow on the floor, rising embers.</summary>
    public static GameObject Flame(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Flame", parent);
        var t = root.transform;
        var tongue = Tongue;
        Node(world, "Glow", t, MeshFactory.Sphere(0.5f, 8, 14), Effect(Palette.FlameOuter with { a = 0.45f }), new Vector3(0, 0.02f, 0), null, new Vector3(0.95f, 0.04f, 0.95f));
        Flicker(Node(world, "Outer", t, tongue, Effect(Palette.FlameOuter), null, null, new Vector3(1.5f, 0.85f, 1.5f)), 0.16f);
        for (int i = 0; i < 3; i++)
        {
            float h = i * 120f + 40f;
            var pos = Heading.ToDirection(h) * 0.2f;
            var tilt = Heading.ToRotation(h) * Rot(25, 0, 0);
            Flicker(Node(world, $"Lick{i}", t, tongue, Effect(Palette.FlameOuter), pos, tilt, new Vector3(0.7f, 0.55f, 0.7f)), 0.3f);
        }
        Flicker(Node(world, "Mid", t, tongue, Effect(Palette.FlameMid), null, null, new Vector3(1.05f, 0.66f, 1.05f)), 0.22f);
        Flicker(Node(world, "Core", t, tongue, Effect(Palette.FlameCore), null, null, new Vector3(0.6f, 0.46f, 0.6f)), 0.26f);
        Particles(world, "Embers", t, new Vector3(0, 0.3f, 0), true, p =>
        {
            p.emissionRate = 12;
            p.startSpeed = 1.2f;
            p.spread = 25;
            p.gravity = -0.5f;
            p.startLifetime = 0.7f;
            p.startSize = 0.13f;
            p.shapeRadius = 0.25f;
            p.startColor = new Vector4(1f, 0.75f, 0.2f, 1f);
            p.endColor = new Vector4(1f, 0.2f, 0.05f, 0f);
        });
        return root;
    }

    /// <summary>A flame tongue: round at the bottom, pointed at the top, base on the floor, 0.5 wide and 1 tall.</summary>
    static Mesh Tongue => Merged("Effect/Tongue", () => new ModelBuilder("Tongue")
        .Ball(Color.white, new Vector3(0, 0.25f, 0), 0.5f)
        .Spike(Color.white, new Vector3(0, 0.625f, 0), new Vector3(0.5f, 0.75f, 0.5f)));

    /// <summary>"Sparkle": three small stars circling at key height (y ≈ 0.5) and twinkling motes.</summary>
    public static GameObject KeySparkle(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Sparkle", parent);
        var ring = Group(world, "Stars", root.transform, new Vector3(0, 0.5f, 0));
        ring.AddComponent<ModelSpin>().degreesPerSecond = 90;
        for (int i = 0; i < 3; i++)
        {
            float h = i * 120f;
            var star = Node(world, $"Star{i}", ring.transform, Star(4, 0.5f, 0.14f, 0.08f), Effect(Palette.Star),
                Heading.ToDirection(h) * 0.32f + new Vector3(0, (i - 1) * 0.12f, 0), Heading.ToRotation(h), new Vector3(0.2f), outline: true);
            Flicker(star, 0.45f);
        }
        Particles(world, "Twinkle", root.transform, new Vector3(0, 0.5f, 0), true, p =>
        {
            p.emissionRate = 6;
            p.startSpeed = 0.2f;
            p.spread = 180;
            p.startLifetime = 0.8f;
            p.startSize = 0.18f;
            p.shapeRadius = 0.35f;
            p.startColor = new Vector4(1f, 0.95f, 0.6f, 1f);
            p.endColor = new Vector4(1f, 0.85f, 0.3f, 0f);
            p.sizeOverLifeEnd = 0.2f;
        });
        return root;
    }

    /// <summary>"ImpactKey": the key pickup, a golden flash at key height, a ring over the floor and a fountain of gold motes.</summary>
    public static GameObject KeyPickup(World world, Transform? parent = null, bool loop = false)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("ImpactKey", parent);
        var t = root.transform;
        Pulse(Node(world, "Flash", t, MeshFactory.Sphere(0.5f, 12, 16), Effect(FlashTone.Flash(new Color(1f, 0.92f, 0.45f, 0.85f))), new Vector3(0, 0.5f, 0)), 0.2f, 1.1f, 0.3f, loop);
        Pulse(Node(world, "Ring", t, MeshFactory.Torus(0.5f, 0.05f, 28, 8), Effect(FlashTone.Ring(Palette.Gold with { a = 0.85f })), new Vector3(0, 0.05f, 0)), 0.3f, 1.8f, 0.45f, loop);
        Particles(world, "Burst", t, new Vector3(0, 0.5f, 0), loop, p =>
        {
            p.AddBurst(0, 24);
            p.startSpeed = 2.6f;
            p.spread = 60;
            p.gravity = 4;
            p.startLifetime = 0.8f;
            p.startSize = 0.18f;
            p.startColor = new Vector4(1f, 0.95f, 0.55f, 1f);
            p.endColor = new Vector4(1f, 0.75f, 0.2f, 0f);
        });
        return root;
    }

    /// <summary>"FlowerPuff": clods of soil thrown out of the pot and a puff of dust, as the flower pops up or hides.</summary>
    public static GameObject FlowerPuff(World world, Transform? parent = null, bool loop = false)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("FlowerPuff", parent);
        var clods = Merged("Effect/Clods", () =>
        {
            var b = new ModelBuilder("Clods");
            for (int i = 0; i < 7; i++)
                b.Ball(Color.white, Heading.ToDirection(i * 51.4f + 10f) * 0.3f + new Vector3(0, 0.05f * (i % 3), 0), 0.07f + 0.02f * (i % 2));
            return b;
        });
        Pulse(Node(world, "Clods", root.transform, clods, Effect(Palette.Dirt), new Vector3(0, 0.3f, 0)), 0.4f, 1.4f, 0.45f, loop);
        Particles(world, "Dust", root.transform, new Vector3(0, 0.3f, 0), loop, p =>
        {
            p.AddBurst(0, 12);
            p.startSpeed = 1.5f;
            p.spread = 70;
            p.gravity = 2;
            p.startLifetime = 0.6f;
            p.startSize = 0.16f;
            p.startColor = new Vector4(0.75f, 0.6f, 0.45f, 0.9f);
            p.endColor = new Vector4(0.85f, 0.75f, 0.6f, 0f);
            p.sizeOverLifeEnd = 1.8f;
        });
        return root;
    }

    /// <summary>
    /// "PenguinDash": speed lines and snow puffs trailing behind a penguin that slides towards −z (they lie on
    /// its +z side). The puffs are the particle system of child "Puffs" (play it at each dash).
    /// </summary>
    public static GameObject PenguinDash(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("PenguinDash", parent);
        var lines = Merged("Effect/SpeedLines", () =>
        {
            var b = new ModelBuilder("SpeedLines");
            float[] xs = [-0.26f, -0.09f, 0.09f, 0.26f];
            float[] ys = [0.18f, 0.4f, 0.3f, 0.12f];
            for (int i = 0; i < xs.Length; i++)
                b.Block(Color.white, new Vector3(xs[i], ys[i], 0.1f * (i % 2)), new Vector3(0.035f, 0.035f, 0.5f));
            return b;
        });
        var line = Node(world, "Lines", root.transform, lines, Effect(Palette.SpeedLine), new Vector3(0, 0, 0.62f));
        var pulse = Pulse(line, 0.7f, 1.15f, 0.28f, loop: true);
        pulse.pause = 0.02f;
        var puffs = Particles(world, "Puffs", root.transform, new Vector3(0, 0.08f, 0.32f), true, p =>
        {
            p.emissionRate = 18;
            p.startSpeed = 1.2f;
            p.spread = 30;
            p.startLifetime = 0.5f;
            p.startSize = 0.18f;
            p.startColor = new Vector4(0.78f, 0.9f, 1f, 0.95f);
            p.endColor = new Vector4(0.9f, 0.96f, 1f, 0f);
            p.sizeOverLifeEnd = 2.2f;
        });
        // Particles leave along the object's up axis: turn it to stream out behind the penguin (+z).
        puffs.transform.localRotation = Rot(90, 0, 0);
        return root;
    }

    /// <summary>"StunStars": a ring of five little stars circling over a stunned head (y ≈ 0.85).</summary>
    public static GameObject StunStars(World world, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("StunStars", parent);
        var ring = Group(world, "Ring", root.transform, new Vector3(0, 0.85f, 0));
        ring.AddComponent<ModelSpin>().degreesPerSecond = 200;
        for (int i = 0; i < 5; i++)
        {
            float h = i * 72f;
            Node(world, $"Star{i}", ring.transform, Star(5, 0.5f, 0.22f, 0.14f), Effect(Palette.Star),
                Heading.ToDirection(h) * 0.28f + new Vector3(0, 0.04f * MathF.Sin(i * 2.5f), 0), Heading.ToRotation(h + 90), new Vector3(0.19f), outline: true);
        }
        return root;
    }

    /// <summary>
    /// "CoinLabel": a spinning gold coin at y = 0.5 with the price beside it as world text (child "Price", a
    /// <see cref="WorldText"/> that faces the camera).
    /// </summary>
    public static GameObject CoinLabel(World world, int price = 50, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("CoinLabel", parent);
        var coin = Node(world, "Coin", root.transform, Merged("Effect/Coin", () => new ModelBuilder("Coin")
                .Tube(Palette.Gold, Vector3.Zero, new Vector3(0.28f, 0.05f, 0.28f), Rot(90, 0, 0))
                .Tube(Palette.GoldDark, Vector3.Zero, new Vector3(0.2f, 0.06f, 0.2f), Rot(90, 0, 0))
                .Add("Star", Star(5, 0.5f, 0.22f, 0.3f), Palette.Gold, Vector3.Zero, null, new Vector3(0.13f))),
            Glowing(Color.white, Palette.KeyGlow), new Vector3(-0.2f, 0.5f, 0), null, new Vector3(1.25f));
        coin.gameObject.AddComponent<ModelSpin>().degreesPerSecond = 160;
        var label = world.CreateObject("Price", root.transform);
        label.transform.localPosition = new Vector3(0.2f, 0.5f, 0);
        var text = label.AddComponent<WorldText>();
        text.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.size = 0.42f;
        text.color = new Color(1f, 0.9f, 0.35f);
        text.outlineColor = new Color(0.35f, 0.2f, 0.05f);
        return root;
    }

    // ------------------------------------------------------------------ helpers

    const float LoopSeconds = 0.8f;

    static EffectPulse Pulse(MeshRenderer r, float from, float to, float duration, bool loop)
    {
        var p = r.gameObject.AddComponent<EffectPulse>();
        p.startScale = from;
        p.endScale = to;
        p.duration = duration;
        p.loop = loop;
        // Loop in step with the particle cycle, so a repeating effect flashes and sparks together.
        p.pause = MathF.Max(0.02f, LoopSeconds - duration);
        return p;
    }

    static void Flicker(MeshRenderer r, float amount) => r.gameObject.AddComponent<FlameFlicker>().amount = amount;

    internal static ParticleSystem Particles(World world, string name, Transform parent, Vector3 position, bool loop, Action<ParticleSystem> setup)
    {
        var go = Group(world, name, parent, position);
        var p = go.AddComponent<ParticleSystem>();
        p.looping = loop;
        p.duration = loop ? LoopSeconds : 1f;
        p.emissionRate = 0;
        p.maxParticles = 64;
        setup(p);
        return p;
    }
}

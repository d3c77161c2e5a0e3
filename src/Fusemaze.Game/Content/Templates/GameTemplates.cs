using System.Numerics;
using System.Text.Json;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// The templates of the game scene: the player ("Player/Player"), the bombs of every skin
/// ("Bomb/Bomb0" … "Bomb/Bomb7"), the flame ("Effects/Flame") and the explosion ("Effects/Explosion").
/// Registering them also sets the physics layers they rely on and the dump's "player" section.
/// <para>
/// Heights: the floor's top is y = 0 and walls and bricks stand one unit tall on it. The player's origin
/// is at its feet and a bomb's at its bottom, so both sit on the floor at y = 0 and a bomb's blast cells
/// and flames look for walls, bricks and the player's hit box between about 0.1 and 0.7 above it.
/// </para>
/// </summary>
public static partial class GameTemplates
{
    public const string PlayerPath = "Player/Player";
    public const string BombPathPrefix = "Bomb/Bomb";
    public const string FlamePath = "Effects/Flame";
    public const string ExplosionPath = "Effects/Explosion";

    public static void Register(World world, StateDump dump)
    {
        GameLayers.Configure(world);
        var explosion = world.Templates.Register(ExplosionPath, BuildExplosion);
        int flames = 0;
        var flame = world.Templates.Register(FlamePath, w => BuildFlame(w, flames++));
        var bombs = new List<Template>();
        for (int skin = 0; skin < GameModels.SkinCount; skin++)
        {
            int s = skin;
            bombs.Add(world.Templates.Register(BombPathPrefix + s, w => BuildBomb(w, s, explosion, flame)));
        }
        world.Templates.Register(PlayerPath, w => BuildPlayer(w, bombs));
        dump.Register("player", WritePlayer);
    }

    static void WritePlayer(Utf8JsonWriter w, World world)
    {
        var player = Config.Of(world)?.player ?? FindPlayer(world);
        if (player == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WritePropertyName("position");
        StateDump.WriteVector(w, player.transform.position);
        w.WritePropertyName("heading");
        StateDump.WriteNumber(w, player.transform.heading);
        w.WriteNumber("bombCount", player.bombCount);
        w.WriteNumber("bombSize", player.bombSize);
        w.WritePropertyName("speed");
        StateDump.WriteNumber(w, player.speed);
        // The skin the player wears (the one shown model) and the bomb skin it drops.
        w.WriteString("skin", player.skins.FirstOrDefault(static s => s.activeSelf)?.name ?? "");
        w.WriteNumber("currentBomb", player.currentBomb);
        w.WriteEndObject();
    }

    static PlayerController? FindPlayer(World world)
    {
        foreach (var go in world.Objects)
        {
            var p = go.GetComponent<PlayerController>();
            if (p != null && go.activeInHierarchy) return p;
        }
        return null;
    }

    // ------------------------------------------------------------------ effects

    /// <summary>Flash and particles at the bomb; it removes itself once its sparks and smoke are done.</summary>
    static GameObject BuildExplosion(World world)
    {
        var root = Effects.Explosion(world);
        root.AddComponent<DestroyAfterSecond>().timer = 1.2f;
        return root;
    }

    /// <summary>
    /// A flame on one grid cell: a trigger a little smaller than the cell (so it reaches a player only
    /// standing more than halfway towards it), the fire effect, and the fire sound, which plays from the
    /// moment the flame goes harmless to its end; the fire dies down meanwhile. <paramref name="serial"/>
    /// counts the flames made in this world and picks the fire's pitch (<see cref="FirePitch"/>).
    /// </summary>
    static GameObject BuildFlame(World world, int serial)
    {
        var root = Effects.Flame(world);
        root.layer = GameLayers.Trigger;
        root.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 0.4f, 0), size = new Vector3(0.8f, 0.7f, 0.8f) });
        var fire = root.AddComponent(new AudioSource { playOnAwake = false, pitch = FirePitch(serial) });
        root.AddComponent(new EffectsVolume { source = fire });
        root.AddComponent(new FireBomb { fireSFX = SoundBank.Shared.Get(SoundNames.FireBurn) });
        root.AddComponent<PanByPosition>();
        root.AddComponent(new FlameFade { fadeFrom = 0.9f, fadeTo = 1.4f });
        // The flame goes harmless at 0.5 s and its sound lasts 1.5 s from then.
        root.AddComponent<DestroyAfterSecond>().timer = FireBomb.HurtSeconds + 1.5f;
        return root;
    }

    /// <summary>
    /// The fire's pitch for the flame numbered <paramref name="serial"/>: one of nine steps from 1 to 1.12,
    /// so the up to nine flames of one blast, which start their sound in the same frame, all differ. Played
    /// at one pitch the copies add up sample for sample (nine of them well past full scale); a step of 1.5%
    /// is enough for the noisy roar to drift apart within its fade-in, and the nine together then peak
    /// lower than two in step would. Never below 1: the sound must end before the flame is removed.
    /// </summary>
    public static float FirePitch(int serial) => 1f + 0.015f * (serial * 4 % 9);
}

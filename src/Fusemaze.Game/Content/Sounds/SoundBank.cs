using System.Diagnostics.CodeAnalysis;
using Fusemaze.Engine.Audio;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized in code when the bank is built: no sound files ship with the game.
/// Clips are 16-bit mono at <see cref="SampleRate"/>. Building is deterministic (fixed noise seeds), so two
/// banks hold identical samples. The bank is immutable once built; <see cref="Shared"/> builds it once per process.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Synth.Rate;

    // Name, group, loop, what it is, how to make it, and its peak level. Peaks set the balance between clips
    // (they all meet the same volume sliders): footsteps and flames sit low because they repeat or pile up,
    // the music leaves room for the effects above it.
    static readonly Recipe[] Recipes =
    [
        new(SoundNames.LevelMusic, SoundGroup.Music, true, "Level background music: 16-bar toy-box tune, 126 bpm, loops seamlessly", MusicSynth.LevelLoop, -4),
        new(SoundNames.LevelMusicGarden, SoundGroup.Music, true, "Garden levels' music: the tune a tone up, brighter, music box all through", () => MusicSynth.LevelLoop(MusicSynth.MusicVariation.Garden), -4),
        new(SoundNames.LevelMusicIce, SoundGroup.Music, true, "Ice levels' music: the tune a fourth up, glassy lead, no chord stabs", () => MusicSynth.LevelLoop(MusicSynth.MusicVariation.Ice), -4),
        new(SoundNames.LevelMusicNight, SoundGroup.Music, true, "Night levels' music: the tune a minor third down with a dark, muffled lead", () => MusicSynth.LevelLoop(MusicSynth.MusicVariation.Night), -4),
        new(SoundNames.MenuMusic, SoundGroup.Music, true, "Menu music: the tune calm and low, without drums", () => MusicSynth.LevelLoop(MusicSynth.MusicVariation.Menu), -6),
        new(SoundNames.WinFanfare, SoundGroup.Music, false, "Level won: a quick rising run onto a ringing major chord", MusicSynth.WinFanfare, -3),
        new(SoundNames.StartFanfare, SoundGroup.Music, false, "Level start fanfare in the music's key and tempo, played once as the level begins", MusicSynth.StartFanfare, -3),
        new(SoundNames.BombExplosion, SoundGroup.Effects, false, "Bomb explosion: low falling boom, noisy body and fading crackle", EffectSynth.BombExplosion, -1),
        new(SoundNames.ThrowBomb, SoundGroup.Effects, false, "Bomb placed: round bloop and the fuse catching", EffectSynth.ThrowBomb, -5),
        new(SoundNames.Step1, SoundGroup.Effects, false, "Footstep, first of the alternating pair: soft thump", () => EffectSynth.Step(second: false), -10),
        new(SoundNames.Step2, SoundGroup.Effects, false, "Footstep, second of the pair: lower heel-and-toe thump", () => EffectSynth.Step(second: true), -10),
        new(SoundNames.Dead, SoundGroup.Effects, false, "Player death: falling phrase ending on a sagging note", EffectSynth.Dead, -3),
        new(SoundNames.Key, SoundGroup.Effects, false, "Key picked up: rising bell arpeggio with sparkle", EffectSynth.Key, -3),
        new(SoundNames.Dash, SoundGroup.Effects, false, "Penguin dash: swept noise whoosh", EffectSynth.Dash, -5),
        new(SoundNames.PenguinHitWall, SoundGroup.Effects, false, "Dashing penguin hits something: thud, knock and bonk", EffectSynth.PenguinHitWall, -4),
        new(SoundNames.Warning, SoundGroup.Effects, false, "Tutorial warning: three soft beeps", EffectSynth.Warning, -9),
        new(SoundNames.FireBurn, SoundGroup.Effects, false, "Flame burning after its harmful half second: roar and crackle, fades out", EffectSynth.FireBurn, -12),
        new(SoundNames.DoorOpen, SoundGroup.Effects, false, "Exit door appears: rising chime onto a major chord", EffectSynth.DoorOpen, -3),
        new(SoundNames.LootBoxDrop, SoundGroup.Effects, false, "Loot box hits the floor (every bounce): wooden thunk", EffectSynth.LootBoxDrop, -4),
        new(SoundNames.ShopOpen, SoundGroup.Effects, false, "Loot box bursts open in a shop: pop and rising bell run", EffectSynth.ShopOpen, -2),
        new(SoundNames.ShopPurchase, SoundGroup.Effects, false, "Skin bought in a shop: metallic ka-ching", EffectSynth.ShopPurchase, -3),
        new(SoundNames.CoinReward, SoundGroup.Effects, false, "Shop bonus coins granted: climbing cascade of coin pings", EffectSynth.CoinReward, -3),
        new(SoundNames.UiClick, SoundGroup.Effects, false, "User-interface button press: soft tick", EffectSynth.UiClick, -9),
        new(SoundNames.SliderTick, SoundGroup.Effects, false, "Volume slider moved a step: a short high tick", EffectSynth.SliderTick, -14),
        new(SoundNames.CountTick, SoundGroup.Effects, false, "Win panel score counting up: a tiny coin ping", EffectSynth.CountTick, -12),
    ];

    static readonly Dictionary<string, SoundInfo> InfoByName = Recipes.ToDictionary(r => r.Info.Name, r => r.Info, StringComparer.Ordinal);
    static readonly Lazy<SoundBank> shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly AudioClip[] clips;
    readonly Dictionary<string, AudioClip> byName;

    /// <summary>Synthesizes every clip now (in parallel; the result does not depend on scheduling).</summary>
    public SoundBank()
    {
        clips = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => clips[i] = Recipes[i].Build());
        byName = clips.ToDictionary(c => c.name, StringComparer.Ordinal);
    }

    /// <summary>The bank of this process, built on first use.</summary>
    public static SoundBank Shared => shared.Value;

    /// <summary>
    /// Start building <see cref="Shared"/> on a worker thread, so the synthesis overlaps the rest of the
    /// start-up (the level files, the systems, the window); the first scene then waits only for what is left.
    /// The samples are the same whichever thread makes them.
    /// </summary>
    public static Task BuildInBackground() => Task.Run(static () =>
    {
        try { _ = shared.Value; }
        // The first scene that needs the bank meets the same failure and reports it where it plays.
        catch (Exception e) { Engine.Core.Log.Error($"synthesizing the sounds failed: {e}"); }
    });

    /// <summary>Every clip's name, group, loop flag and description, in table order.</summary>
    public static IReadOnlyList<SoundInfo> Catalog { get; } = Recipes.Select(r => r.Info).ToArray();

    /// <summary>The clips in table order.</summary>
    public IReadOnlyList<AudioClip> Clips => clips;

    /// <summary>The clip of that name (exact, case-sensitive).</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"The sound bank has no clip named \"{name}\". Clips: {string.Join(", ", byName.Keys)}.");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => byName.TryGetValue(name, out clip);

    /// <summary>The table entry of that name: its group, loop flag and description.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static SoundInfo InfoOf(string name) =>
        InfoByName.TryGetValue(name, out var info)
            ? info
            : throw new KeyNotFoundException($"The sound bank has no clip named \"{name}\".");

    sealed class Recipe(string name, SoundGroup group, bool loop, string description, Func<float[]> render, double peakDb)
    {
        public SoundInfo Info { get; } = new(name, group, loop, description);

        public AudioClip Build()
        {
            var x = render();
            // A loop has no silent ends to anchor it, so take its DC out; a constant shift keeps the seam continuous.
            if (Info.Loop)
            {
                double mean = 0;
                foreach (float v in x) mean += v;
                float m = (float)(mean / x.Length);
                for (int i = 0; i < x.Length; i++) x[i] -= m;
            }
            float peak = 0;
            foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
            if (peak == 0) throw new InvalidOperationException($"The sound \"{Info.Name}\" rendered silent.");
            float scale = (float)(Math.Pow(10, peakDb / 20) / peak * short.MaxValue);
            var pcm = new short[x.Length];
            for (int i = 0; i < x.Length; i++) pcm[i] = (short)MathF.Round(x[i] * scale);
            return new AudioClip(Info.Name, pcm, SampleRate);
        }
    }
}

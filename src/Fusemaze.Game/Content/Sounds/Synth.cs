using System.Runtime.CompilerServices;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>
/// Sample-level building blocks for the synthesized sounds: oscillators, noise, filters, envelopes and the
/// buffer a voice writes into. Everything runs in float at one sample rate; nothing here allocates per sample.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSineTable();

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Hz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    /// <summary>Sine of a phase given in cycles (any value); a table lookup, far cheaper than Math.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Per-sample multiplier that makes a level fall by a factor e every <paramref name="tau"/> seconds.</summary>
    public static float Decay(double tau) => (float)Math.Exp(-1.0 / (tau * Rate));

    /// <summary>Fades the last <paramref name="seconds"/> of a one-shot to silence, so it never stops on a step.</summary>
    public static void FadeOut(float[] buf, double seconds)
    {
        int n = Math.Min(buf.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            float x = (i + 1f) / n;
            buf[buf.Length - n + i] *= (1 - x) * (1 - x);
        }
    }

    /// <summary>Gentle saturation: roughly linear for small values, never beyond ±1.</summary>
    public static float Soft(float x) => MathF.Tanh(x);

    static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }
}

/// <summary>
/// The buffer voices mix into: a window onto a sound's timeline that starts at sample <see cref="Offset"/>.
/// Voices address the timeline; a note that would ring past the window's end is cut there, so a window needs
/// room after its last note for the longest ring.
/// </summary>
internal readonly struct Track
{
    public readonly float[] Buffer;
    public readonly int Offset;

    public Track(float[] buffer, int offset = 0)
    {
        Buffer = buffer;
        Offset = offset;
    }

    public static Track Of(double seconds) => new(new float[Synth.Samples(seconds)]);

    /// <summary>How many of <paramref name="count"/> samples from timeline sample <paramref name="start"/> fit in the window.</summary>
    public int Span(int start, int count) => Math.Max(0, Math.Min(count, Buffer.Length - (start - Offset)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value) => Buffer[index - Offset] += value;
}

/// <summary>Fixed-seed xorshift noise: the same sound on every run and every machine.</summary>
internal struct Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextUnit()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

/// <summary>One-pole low-pass (and its complement, a high-pass): cheap softening of bright edges.</summary>
internal struct OnePole
{
    readonly float a;
    float y;

    public OnePole(double cutoffHz) => a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Synth.Rate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>State-variable filter (trapezoidal form): stable while its cutoff sweeps, gives low- and band-pass.</summary>
internal struct Svf
{
    float a1, a2, a3, ic1, ic2, low, band;

    public Svf(double cutoffHz, double q) : this() => Set(cutoffHz, q);

    public void Set(double cutoffHz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoffHz, Synth.Rate * 0.45) / Synth.Rate);
        double k = 1 / q;
        a1 = (float)(1 / (1 + g * (g + k)));
        a2 = (float)(g * a1);
        a3 = (float)(g * a2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Step(x);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Step(x);
        return band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Step(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        band = v1;
        low = v2;
    }
}

/// <summary>
/// Note envelope: linear attack, exponential fall to the sustain level while the note is held, exponential
/// release after it. <see cref="Length"/> is where the release has become inaudible.
/// </summary>
internal struct Envelope
{
    readonly int attack, gate;
    readonly float sustain, decay, release;
    float level;
    int n;

    public Envelope(double attackSeconds, double decayTau, float sustain, double releaseTau, int gateSamples)
    {
        attack = Math.Max(1, Synth.Samples(attackSeconds));
        gate = gateSamples;
        this.sustain = sustain;
        decay = Synth.Decay(decayTau);
        release = Synth.Decay(releaseTau);
        Length = gateSamples + Synth.Samples(releaseTau * 5);
        level = 0;
        n = 0;
    }

    public int Length { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (n < gate)
            level = n < attack ? (n + 1f) / attack : sustain + (level - sustain) * decay;
        else
            level *= release;
        n++;
        return level;
    }
}

using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>The shapes the pitched voices are made of.</summary>
internal enum Waveform
{
    /// <summary>Square (half duty).</summary>
    Square,
    /// <summary>The lead's colour: a quarter-duty pulse blended with a triangle.</summary>
    Lead,
    Triangle,
}

/// <summary>
/// One cycle of a waveform summed from its harmonics up to <see cref="Ceiling"/> and no further, so no partial of a
/// note ever lies above half the sample rate and folds back as a tone of no note. A cycle is a table read with
/// linear interpolation, as cheap as a naive oscillator; tables are shared by every note that keeps the same
/// number of harmonics, and the harmonic counts are rounded down to eighth-octave steps so a handful of
/// tables serves the whole music.
/// </summary>
internal readonly struct Wave
{
    /// <summary>Highest partial any note keeps, in Hz: the top of hearing, safely below half the sample rate.</summary>
    public const double Ceiling = 19000;

    const int Size = 4096;
    static readonly double[] Sine = BuildSine();
    static readonly ConcurrentDictionary<(Waveform, int), float[]> Tables = new();

    readonly float[] table;

    Wave(float[] table) => this.table = table;

    /// <summary>
    /// The wave for a note of <paramref name="hz"/> whose pitch may rise to <paramref name="highestHz"/> (vibrato,
    /// bends): the harmonics kept are those below the ceiling at the highest pitch.
    /// </summary>
    public static Wave Of(Waveform shape, double hz, double highestHz = 0)
    {
        int harmonics = Steps(Ceiling / Math.Max(hz, highestHz));
        return new Wave(Tables.GetOrAdd((shape, harmonics), static key => Build(key.Item1, key.Item2)));
    }

    /// <summary>The wave at a phase in cycles, in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(double phase)
    {
        double x = phase * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>The largest harmonic count not above <paramref name="limit"/> on the steps: every count to 8, then eighth-octaves.</summary>
    internal static int Steps(double limit)
    {
        int n = Math.Max(1, (int)limit);
        if (n <= 8) return n;
        int step = (int)Math.Floor(8 * Math.Log2(n / 8.0) + 1e-9);
        return Math.Min(n, (int)(8 * Math.Pow(2, step / 8.0)));
    }

    /// <summary>Sine and cosine amplitudes of harmonic <paramref name="k"/>; no shape has a DC part.</summary>
    static (double Sin, double Cos) Harmonic(Waveform shape, int k) => shape switch
    {
        Waveform.Square => Pulse(k, 0.5),
        Waveform.Triangle => Triangle(k),
        _ => (0.55 * Pulse(k, 0.25).Sin + 0.45 * Triangle(k).Sin, 0.55 * Pulse(k, 0.25).Cos + 0.45 * Triangle(k).Cos),
    };

    // +1 for the first `duty` of the cycle, -1 after it, less its mean.
    static (double Sin, double Cos) Pulse(int k, double duty)
    {
        double a = Math.PI * k * duty;
        return (4 / (Math.PI * k) * Math.Sin(a) * Math.Sin(a), 2 / (Math.PI * k) * Math.Sin(2 * a));
    }

    // 1 at the cycle's start, -1 half-way.
    static (double Sin, double Cos) Triangle(int k) => (0, k % 2 == 1 ? 8 / (Math.PI * Math.PI * k * k) : 0);

    static float[] Build(Waveform shape, int harmonics)
    {
        var sum = new double[Size];
        for (int k = 1; k <= harmonics; k++)
        {
            var (s, c) = Harmonic(shape, k);
            if (s == 0 && c == 0) continue;
            // k * i wraps on the table: the sine of every multiple of the step is an exact entry.
            for (int i = 0; i < Size; i++)
            {
                int j = k * i & (Size - 1);
                sum[i] += s * Sine[j] + c * Sine[(j + Size / 4) & (Size - 1)];
            }
        }
        var t = new float[Size + 1];
        for (int i = 0; i < Size; i++) t[i] = (float)sum[i];
        t[Size] = t[0];
        return t;
    }

    static double[] BuildSine()
    {
        var s = new double[Size];
        for (int i = 0; i < Size; i++) s[i] = Math.Sin(2 * Math.PI * i / Size);
        return s;
    }
}

using Fusemaze.Game.Content.Sounds;


namespace Fusemaze.Game.Tests.Content;

/// <summary>
/// The pitched voices must be band-limited: a harmonic above half the sample rate folds back as a tone that
/// belongs to no note (heard as a whistle that bends against the vibrato). Each case renders a steady stretch of
/// one voice and measures, in its spectrum, the energy that lies away from every harmonic of its fundamental.
/// </summary>
public class AliasingTests
{
    const int Window = 4096;

    // Voice, note (high ones fold most), the sample the steady stretch starts at.
    public static TheoryData<string, double> Notes => new()
    {
        { "lead", 79 }, { "lead", 62 }, { "lead", 86 },
        { "bass", 36 }, { "bass", 55 },
        { "pluck", 67 }, { "pluck", 79 },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void A_voice_holds_no_energy_between_its_harmonics(string voice, double midi)
    {
        var t = Track.Of(0.5);
        int gate = Synth.Samples(0.45);
        var noise = new Noise(1);
        switch (voice)
        {
            case "lead": Voices.Lead(t, 0, gate, midi, 0.3f); break;
            case "bass": Voices.Bass(t, 0, gate, midi, 0.3f); break;
            case "pluck": Voices.Pluck(t, 0, gate, midi, 0.3f); break;
        }
        // The lead's vibrato sets in after 0.12 s: the stretch before it has one steady pitch.
        double db = StrayEnergyDb(t.Buffer.AsSpan(300, Window), Synth.Hz(midi));
        Assert.True(db < -100, $"{voice} at note {midi}: energy between the harmonics at {db:F1} dB of the whole");
    }

    [Fact]
    public void The_tutorial_beep_holds_no_energy_between_its_harmonics()
    {
        var beep = EffectSynth.Warning();
        // A beep lasts 0.12 s with 10 ms edges: take the middle of the first.
        double db = StrayEnergyDb(beep.AsSpan(Synth.Samples(0.011), 4096), 880);
        Assert.True(db < -100, $"energy between the harmonics at {db:F1} dB of the whole");
    }

    /// <summary>
    /// Energy of the spectrum's bins more than a few bins from any harmonic of <paramref name="f0"/>, in dB of the
    /// total. A 7-term Blackman-Harris window keeps each harmonic's leakage far below anything measured outside its
    /// main lobe (seven bins either side).
    /// </summary>
    static double StrayEnergyDb(ReadOnlySpan<float> x, double f0)
    {
        int n = x.Length;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++)
        {
            double p = 2 * Math.PI * i / (n - 1);
            double w = 0;
            for (int k = 0; k < Terms.Length; k++) w += (k % 2 == 0 ? 1 : -1) * Terms[k] * Math.Cos(k * p);
            re[i] = x[i] * w;
        }
        Fft(re, im);
        double binHz = (double)Synth.Rate / n, total = 0, stray = 0;
        for (int b = 1; b < n / 2; b++)
        {
            double e = re[b] * re[b] + im[b] * im[b];
            total += e;
            double hz = b * binHz;
            double nearest = Math.Max(1, Math.Round(hz / f0)) * f0;
            if (Math.Abs(hz - nearest) > 9 * binHz) stray += e;
        }
        return 10 * Math.Log10(Math.Max(stray, 1e-300) / total);
    }

    static readonly double[] Terms =
        [0.27105140069342, 0.43329793923448, 0.21812299954311, 0.06592544638803, 0.01081174209837, 0.00077658482522, 0.00001388721735];

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(a * k), s = Math.Sin(a * k);
                    int p = i + k, q = p + len / 2;
                    double tr = re[q] * c - im[q] * s, ti = re[q] * s + im[q] * c;
                    re[q] = re[p] - tr;
                    im[q] = im[p] - ti;
                    re[p] += tr;
                    im[p] += ti;
                }
        }
    }
}

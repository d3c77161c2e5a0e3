using System.Runtime.CompilerServices;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>
/// The instruments: each call renders one note or hit into a track. The palette is a toy box on purpose:
/// soft pulse lead, music-box bells, a round triangle bass and small drums, all filtered so nothing is shrill.
/// Every pitched wave is read from a band-limited table (<see cref="Wave"/>), so no voice folds a harmonic back.
/// </summary>
internal static class Voices
{
    const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// One decaying sine partial. Uses a rotating phasor (no per-sample trigonometry) and fades the last quarter
    /// of its length so the note never ends on a step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(Track t, int start, double hz, float amp, double tau)
    {
        int total = Math.Max(1, Synth.Samples(tau * 4));
        int n = t.Span(start, total);
        double w = TwoPi * hz / Synth.Rate;
        double cw = Math.Cos(w), sw = Math.Sin(w), c = 1, s = 0;
        float env = amp, k = Synth.Decay(tau);
        int attack = Synth.Samples(0.002);
        int fadeFrom = total * 3 / 4;
        float fadeLen = total - fadeFrom;
        for (int i = 0; i < n; i++)
        {
            float a = env;
            if (i < attack) a *= (i + 1f) / attack;
            if (i >= fadeFrom) a *= (total - i) / fadeLen;
            t.Add(start + i, (float)s * a);
            env *= k;
            double c2 = c * cw - s * sw;
            s = s * cw + c * sw;
            c = c2;
        }
    }

    /// <summary>Music-box bell: fundamental with quickly fading octave and twelfth.</summary>
    public static void Bell(Track t, int start, double midi, float gain, double tau) =>
        ThreePartials(t, start, Synth.Hz(midi), gain, tau, 2, 0.3f, 0.45, 3, 0.1f, 0.2, 0.002);

    /// <summary>Metallic ping with inharmonic partials: coins, the till.</summary>
    public static void Coin(Track t, int start, double hz, float gain, double tau) =>
        ThreePartials(t, start, hz, gain, tau, 2.41, 0.45f, 0.55, 3.98, 0.2f, 0.3, 0.001);

    /// <summary>
    /// A fundamental and two overtones (frequency ratio, level and decay relative to the fundamental) in one
    /// pass: three independent phasors keep the processor busier than three separate passes would.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ThreePartials(Track t, int start, double hz, float gain, double tau,
        double ratio2, float level2, double tau2, double ratio3, float level3, double tau3, double attackSeconds)
    {
        int total = Math.Max(1, Synth.Samples(tau * 4));
        int n = t.Span(start, total);
        double w1 = TwoPi * hz / Synth.Rate, w2 = w1 * ratio2, w3 = w1 * ratio3;
        double cw1 = Math.Cos(w1), sw1 = Math.Sin(w1), c1 = 1, s1 = 0;
        double cw2 = Math.Cos(w2), sw2 = Math.Sin(w2), c2 = 1, s2 = 0;
        double cw3 = Math.Cos(w3), sw3 = Math.Sin(w3), c3 = 1, s3 = 0;
        float e1 = gain, e2 = gain * level2, e3 = gain * level3;
        float k1 = Synth.Decay(tau), k2 = Synth.Decay(tau * tau2), k3 = Synth.Decay(tau * tau3);
        int attack = Math.Max(1, Synth.Samples(attackSeconds));
        int fadeFrom = total * 3 / 4;
        float fadeLen = total - fadeFrom;
        for (int i = 0; i < n; i++)
        {
            float v = (float)s1 * e1 + (float)s2 * e2 + (float)s3 * e3;
            if (i < attack) v *= (i + 1f) / attack;
            if (i >= fadeFrom) v *= (total - i) / fadeLen;
            t.Add(start + i, v);
            e1 *= k1;
            e2 *= k2;
            e3 *= k3;
            double r1 = c1 * cw1 - s1 * sw1;
            s1 = s1 * cw1 + c1 * sw1;
            c1 = r1;
            double r2 = c2 * cw2 - s2 * sw2;
            s2 = s2 * cw2 + c2 * sw2;
            c2 = r2;
            double r3 = c3 * cw3 - s3 * sw3;
            s3 = s3 * cw3 + c3 * sw3;
            c3 = r3;
        }
    }

    /// <summary>
    /// The lead: a narrow pulse blended with a triangle, two low-pass poles to round it, delayed vibrato and an
    /// optional bend (semitones, reached over the second half of the note).
    /// <paramref name="maxLength"/> cuts the release short (with a 20 ms fade) where the next note takes over,
    /// as a single-voice instrument would; it saves rendering tails nobody hears.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(Track t, int start, int gate, double midi, float gain, double bend = 0, double cutoff = 3000, double releaseTau = 0.06, int maxLength = int.MaxValue)
    {
        var env = new Envelope(0.004, 0.16, 0.55f, releaseTau, gate);
        int total = Math.Min(env.Length, maxLength);
        int n = t.Span(start, total);
        int fade = total < env.Length ? Math.Min(total, Synth.Samples(0.02)) : 0;
        var lp1 = new OnePole(cutoff);
        var lp2 = new OnePole(cutoff);
        int vibratoDelay = Synth.Samples(0.12);
        double vibRamp = Synth.Rate * 0.2;
        double baseStep = Synth.Hz(midi) / Synth.Rate;
        var wave = Wave.Of(Waveform.Lead, Synth.Hz(midi), Synth.Hz(midi + 0.2 + Math.Max(0, bend)));
        double phase = 0, step = baseStep;
        for (int i = 0; i < n; i++)
        {
            // Pitch moves slowly (vibrato at 5.5 Hz, the bend), so it is updated every 32 samples.
            if ((i & 31) == 0)
            {
                double depth = i < vibratoDelay ? 0 : Math.Min(1.0, (i - vibratoDelay) / vibRamp) * 0.2;
                double semis = depth * Synth.Sin(i * (5.5 / Synth.Rate));
                if (bend != 0 && i > gate / 2)
                {
                    double x = Math.Min(1.0, (i - gate / 2) / (gate / 2.0));
                    semis += bend * x * x * (3 - 2 * x);
                }
                step = baseStep * Math.Pow(2, semis / 12);
            }
            phase += step;
            if (phase >= 1) phase -= 1;
            float s = wave.At(phase);
            float a = env.Next() * gain;
            if (i >= total - fade) a *= (total - i) / (float)fade;
            t.Add(start + i, lp2.Low(lp1.Low(s)) * a);
        }
    }

    /// <summary>Round bass: triangle with a little filtered square for presence on small speakers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Track t, int start, int gate, double midi, float gain)
    {
        var env = new Envelope(0.005, 0.25, 0.6f, 0.04, gate);
        int n = t.Span(start, env.Length);
        var lp = new OnePole(900);
        double step = Synth.Hz(midi) / Synth.Rate, phase = 0.25;
        var triangle = Wave.Of(Waveform.Triangle, Synth.Hz(midi));
        var square = Wave.Of(Waveform.Square, Synth.Hz(midi));
        for (int i = 0; i < n; i++)
        {
            phase += step;
            if (phase >= 1) phase -= 1;
            float s = triangle.At(phase) + lp.Low(square.At(phase)) * 0.3f;
            t.Add(start + i, s * env.Next() * gain);
        }
    }

    /// <summary>Short plucked square for the off-beat chord stabs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Track t, int start, int gate, double midi, float gain)
    {
        var env = new Envelope(0.003, 0.08, 0f, 0.03, gate);
        int n = t.Span(start, env.Length);
        var lp1 = new OnePole(1800);
        var lp2 = new OnePole(2400);
        double step = Synth.Hz(midi) / Synth.Rate, phase = 0;
        var square = Wave.Of(Waveform.Square, Synth.Hz(midi));
        for (int i = 0; i < n; i++)
        {
            phase += step;
            if (phase >= 1) phase -= 1;
            t.Add(start + i, lp2.Low(lp1.Low(square.At(phase))) * env.Next() * gain);
        }
    }

    /// <summary>
    /// A sine whose pitch falls from <paramref name="lowHz"/> + <paramref name="sweepHz"/> towards
    /// <paramref name="lowHz"/> while its level decays, with an optional burst of filtered noise at the start:
    /// kicks, thuds, bloops and the explosion's boom are all this shape with different numbers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drop(Track t, int start, double seconds, float gain, double lowHz, double sweepHz, double sweepTau, double decayTau,
        ref Noise noise, float click = 0, double clickSeconds = 0.004, double clickCutoff = 3000, double attackSeconds = 0.001)
    {
        int total = Synth.Samples(seconds);
        int n = t.Span(start, total);
        float env = gain, k = Synth.Decay(decayTau);
        float sweep = 1f, ks = Synth.Decay(sweepTau);
        int clickLength = Synth.Samples(clickSeconds), attack = Math.Max(1, Synth.Samples(attackSeconds)), fade = Math.Min(400, total);
        var lp = new OnePole(clickCutoff);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            phase += (lowHz + sweepHz * sweep) / Synth.Rate;
            sweep *= ks;
            float s = Synth.Sin(phase) * env;
            if (i < clickLength) s += lp.Low(noise.Next()) * click * gain * (1 - i / (float)clickLength);
            if (i < attack) s *= (i + 1f) / attack;
            if (i >= total - fade) s *= (total - i) / (float)fade;
            t.Add(start + i, s);
            env *= k;
        }
    }

    /// <summary>Kick: a sine whose pitch drops fast, with a tiny click on top.</summary>
    public static void Kick(Track t, int start, float gain, ref Noise noise) =>
        Drop(t, start, 0.4, gain, 48, 110, 0.035, 0.12, ref noise, click: 0.3f, attackSeconds: 0.0007);

    /// <summary>Snare: a short tone for the body and band-limited noise for the rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Track t, int start, float gain, ref Noise noise)
    {
        int total = Synth.Samples(0.3);
        int n = t.Span(start, total);
        float toneEnv = 0.45f, kt = Synth.Decay(0.05);
        float noiseEnv = 0.7f, kn = Synth.Decay(0.085);
        var hp = new OnePole(1200);
        var lp = new OnePole(7000);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            phase += (170 + 30 * toneEnv) / Synth.Rate;
            float s = Synth.Sin(phase) * toneEnv + lp.Low(hp.High(noise.Next())) * noiseEnv;
            float fade = i > total - 400 ? (total - i) / 400f : 1f;
            t.Add(start + i, s * gain * fade * Math.Min(1f, i / 20f));
            toneEnv *= kt;
            noiseEnv *= kn;
        }
    }

    /// <summary>Hi-hat: high-passed noise, closed (short) or open (longer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Track t, int start, float gain, bool open, ref Noise noise)
    {
        double tau = open ? 0.08 : 0.017;
        int total = Synth.Samples(tau * 6);
        int n = t.Span(start, total);
        float env = 1f, k = Synth.Decay(tau);
        var hp1 = new OnePole(6000);
        var hp2 = new OnePole(6000);
        var lp = new OnePole(12000);
        for (int i = 0; i < n; i++)
        {
            float s = lp.Low(hp2.High(hp1.High(noise.Next())));
            float fade = i > total - 200 ? (total - i) / 200f : 1f;
            t.Add(start + i, s * env * gain * fade * Math.Min(1f, i / 10f));
            env *= k;
        }
    }
}

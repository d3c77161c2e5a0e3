using System.Runtime.CompilerServices;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>
/// The sound effects. Each method renders one clip at full level; the bank normalises it afterwards, so the
/// gains here only set the balance between the layers of one sound. Every noise source has its own fixed seed.
/// </summary>
internal static class EffectSynth
{
    /// <summary>A low boom with a falling pitch, a noise body whose brightness closes, and crackle thinning out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BombExplosion()
    {
        var t = Track.Of(1.8);
        var buf = t.Buffer;
        var noise = new Noise(0xB0B1);
        Voices.Drop(t, 0, 1.8, 1f, 45, 120, 0.12, 0.42, ref noise, attackSeconds: 0.0014);

        var body = new Svf(4000, 0.7);
        float bright = 1, kBright = Synth.Decay(0.18), level = 1.8f, kLevel = Synth.Decay(0.3);
        for (int i = 0; i < buf.Length; i++)
        {
            if ((i & 31) == 0) body.Set(220 + 3800 * bright, 0.7);
            bright *= kBright;
            buf[i] += body.Low(noise.Next()) * level * Math.Min(1f, i / 90f);
            level *= kLevel;
        }

        var ring = new Svf(2200, 2.5);
        var soften = new OnePole(4500);
        int crackleFrom = Synth.Samples(0.03);
        float rate = 160f / Synth.Rate, kRate = Synth.Decay(0.45);
        for (int i = crackleFrom; i < buf.Length; i++)
        {
            float impulse = noise.NextUnit() < rate ? noise.Next() * 6f : 0f;
            rate *= kRate;
            buf[i] += soften.Low(ring.Band(impulse));
        }

        for (int i = 0; i < buf.Length; i++) buf[i] = Synth.Soft(buf[i] * 1.3f);
        Synth.FadeOut(buf, 0.4);
        return buf;
    }

    /// <summary>Placing a bomb: a round falling "bloop" and the fuse catching with a short hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ThrowBomb()
    {
        var t = Track.Of(0.32);
        var buf = t.Buffer;
        var noise = new Noise(0x7A0B);
        Voices.Drop(t, 0, 0.32, 1f, 170, 480, 0.045, 0.06, ref noise, attackSeconds: 0.0018);
        var hp = new OnePole(3500);
        var lp = new OnePole(9000);
        int hissFrom = Synth.Samples(0.04), hissRise = Synth.Samples(0.03);
        float hiss = 0.22f, kHiss = Synth.Decay(0.07);
        for (int i = hissFrom; i < buf.Length; i++)
        {
            float rise = Math.Min(1f, (i - hissFrom) / (float)hissRise);
            buf[i] += lp.Low(hp.High(noise.Next())) * hiss * rise;
            if (i - hissFrom > hissRise) hiss *= kHiss;
        }
        Synth.FadeOut(buf, 0.05);
        return buf;
    }

    /// <summary>
    /// Footsteps: a muffled thump with a little grit. The second step is lower and lands heel then toe, so the
    /// alternating pair never sounds like one clip repeated.
    /// </summary>
    public static float[] Step(bool second)
    {
        var buf = Track.Of(0.14).Buffer;
        var noise = new Noise(second ? 0x57E2u : 0x57E1u);
        Thump(buf, 0, second ? 750 : 1000, second ? 135 : 160, 1f, ref noise);
        if (second) Thump(buf, Synth.Samples(0.028), 1200, 190, 0.45f, ref noise);
        Synth.FadeOut(buf, 0.03);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Thump(float[] buf, int start, double cutoff, double toneHz, float gain, ref Noise noise)
    {
        var lp = new Svf(cutoff, 0.8);
        var grit = new Svf(2400, 1.2);
        float env = gain, k = Synth.Decay(0.022);
        int attack = Synth.Samples(0.003);
        double phase = 0;
        for (int i = 0; start + i < buf.Length; i++)
        {
            float a = env * Math.Min(1f, (i + 1f) / attack);
            float n = noise.Next();
            phase += toneHz / Synth.Rate;
            buf[start + i] += (lp.Low(n) * 1.6f + grit.Band(n) * 0.3f + Synth.Sin(phase) * 0.35f) * a;
            if (i >= attack) env *= k;
        }
    }

    /// <summary>The player's death: a little falling phrase that ends on a sagging, wobbling note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Dead()
    {
        var t = Track.Of(1.9);
        int beat = Synth.Samples(0.2);
        int[] notes = [76, 75, 74];
        for (int i = 0; i < notes.Length; i++)
        {
            Voices.Lead(t, i * beat, beat - 900, notes[i], 0.45f, cutoff: 2400);
            Voices.Bass(t, i * beat, beat - 600, notes[i] - 36, 0.3f);
        }
        int last = notes.Length * beat, hold = Synth.Samples(0.85);
        Voices.Lead(t, last, hold, 73, 0.5f, bend: -1.5, cutoff: 2200, releaseTau: 0.09);
        Voices.Bass(t, last, hold, 37, 0.32f);
        Synth.FadeOut(t.Buffer, 0.1);
        return t.Buffer;
    }

    /// <summary>Key pickup: a quick rising arpeggio of bells with a faint chorus and two high glints.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Key()
    {
        var t = Track.Of(0.95);
        int[] notes = [84, 88, 91, 96, 100];
        int gap = Synth.Samples(0.045);
        for (int i = 0; i < notes.Length; i++)
        {
            float g = 0.3f - 0.03f * i;
            Voices.Bell(t, i * gap, notes[i], g, 0.2);
            Voices.Partial(t, i * gap, Synth.Hz(notes[i] + 0.07), g * 0.4f, 0.2);
        }
        Voices.Partial(t, Synth.Samples(0.23), Synth.Hz(103), 0.08f, 0.12);
        Voices.Partial(t, Synth.Samples(0.27), Synth.Hz(108), 0.06f, 0.1);
        return t.Buffer;
    }

    /// <summary>The penguin's dash: band-passed noise whose centre sweeps up and back down, swelling and fading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Dash()
    {
        var buf = Track.Of(0.48).Buffer;
        var noise = new Noise(0xDA54);
        var bp = new Svf(500, 1.3);
        var air = new OnePole(900);
        int peak = Synth.Samples(0.1);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)buf.Length;
            if ((i & 15) == 0) bp.Set(450 + 2300 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, x * 1.6)), 2) + 500 * x, 1.3);
            double env = i < peak ? Math.Pow(i / (double)peak, 2) : Math.Exp(-(i - peak) / (0.09 * Synth.Rate));
            float n = noise.Next();
            buf[i] += (bp.Band(n) + air.Low(n) * 0.5f) * (float)env;
        }
        Synth.FadeOut(buf, 0.05);
        return buf;
    }

    /// <summary>A dashing penguin hits a wall: soft body thud, a wooden knock and a small cartoon "bonk".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PenguinHitWall()
    {
        var t = Track.Of(0.36);
        var buf = t.Buffer;
        var noise = new Noise(0xB0C4);
        Voices.Drop(t, 0, 0.36, 1f, 55, 110, 0.04, 0.08, ref noise, click: 0.5f, clickSeconds: 0.012, clickCutoff: 1500);
        Voices.Partial(t, 0, 380, 0.5f, 0.05);
        Voices.Partial(t, 0, 610, 0.35f, 0.035);
        double phase = 0;
        float bonk = 0.6f, kBonk = Synth.Decay(0.07);
        int bonkFrom = Synth.Samples(0.01);
        for (int i = bonkFrom; i < buf.Length; i++)
        {
            double x = (i - bonkFrom) / (double)Synth.Samples(0.12);
            phase += (520 - 130 * Math.Min(1, x)) / Synth.Rate;
            buf[i] += Synth.Sin(phase) * bonk * Math.Min(1f, (i - bonkFrom) / 60f);
            bonk *= kBonk;
        }
        Synth.FadeOut(buf, 0.05);
        return buf;
    }

    /// <summary>The tutorial's warning: three soft, rounded beeps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Warning()
    {
        var buf = Track.Of(0.75).Buffer;
        int on = Synth.Samples(0.12), period = Synth.Samples(0.21), edge = Synth.Samples(0.01);
        double step = 880.0 / Synth.Rate;
        var square = Wave.Of(Waveform.Square, 880);
        for (int b = 0; b < 3; b++)
        {
            var lp = new OnePole(2500);
            double phase = 0;
            for (int i = 0; i < on; i++)
            {
                phase += step;
                if (phase >= 1) phase -= 1;
                float shape = Math.Min(1f, Math.Min(i, on - i) / (float)edge);
                float s = lp.Low(square.At(phase)) * 0.35f + Synth.Sin(phase) * 0.65f;
                buf[b * period + i] += s * shape * shape;
            }
        }
        return buf;
    }

    /// <summary>
    /// The flame's burn: a low roar, a breath of hiss and random crackles, fading in and out. It stays well below
    /// full scale because a blast starts one flame per cell and they all burn at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FireBurn()
    {
        var buf = Track.Of(1.5).Buffer;
        var noise = new Noise(0xF14E);
        var roar = new Svf(170, 0.9);
        var hiss = new Svf(3200, 0.7);
        var crack = new Svf(2000, 3);
        int fadeIn = Synth.Samples(0.08), fadeFrom = Synth.Samples(0.95);
        for (int i = 0; i < buf.Length; i++)
        {
            if ((i & 255) == 0) crack.Set(1400 + 1800 * noise.NextUnit(), 3);
            float impulse = noise.NextUnit() < 30f / Synth.Rate ? noise.Next() * 1.5f : 0f;
            float n = noise.Next();
            float s = roar.Low(n) * 1.6f + hiss.Band(n) * 0.1f + crack.Band(impulse);
            float env = i < fadeIn ? i / (float)fadeIn : 1f;
            if (i > fadeFrom)
            {
                float x = (i - fadeFrom) / (float)(buf.Length - fadeFrom);
                env *= 0.5f + 0.5f * MathF.Cos(MathF.PI * x);
            }
            buf[i] += s * env;
        }
        return buf;
    }

    /// <summary>The exit door appears: a bright rising chime settling on a C major chord, over a soft shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DoorOpen()
    {
        var t = Track.Of(2.0);
        int[] notes = [79, 84, 88, 91];
        int gap = Synth.Samples(0.085);
        for (int i = 0; i < notes.Length; i++) Voices.Bell(t, i * gap, notes[i], 0.25f, 0.45);
        Voices.Bell(t, 4 * gap, 60, 0.18f, 0.6);
        var noise = new Noise(0xD002);
        var bp = new Svf(6000, 1.5);
        var buf = t.Buffer;
        int len = Synth.Samples(0.8);
        for (int i = 0; i < len; i++)
            buf[i] += bp.Band(noise.Next()) * 0.05f * MathF.Sin(MathF.PI * i / len);
        Synth.FadeOut(buf, 0.2);
        return buf;
    }

    /// <summary>The loot box lands: a short wooden thunk.</summary>
    public static float[] LootBoxDrop()
    {
        var t = Track.Of(0.32);
        var buf = t.Buffer;
        var noise = new Noise(0x1007);
        Voices.Drop(t, 0, 0.32, 1f, 90, 80, 0.03, 0.07, ref noise, click: 0.45f, clickSeconds: 0.008, clickCutoff: 2000);
        Voices.Partial(t, 0, 240, 0.8f, 0.06);
        Voices.Partial(t, 0, 410, 0.55f, 0.045);
        Voices.Partial(t, 0, 690, 0.3f, 0.03);
        Synth.FadeOut(buf, 0.04);
        return buf;
    }

    /// <summary>The loot box bursts open: a pop, then a quick pentatonic run of bells upwards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ShopOpen()
    {
        var t = Track.Of(1.3);
        var buf = t.Buffer;
        var noise = new Noise(0x0BE4);
        var bp = new Svf(1500, 1.2);
        double phase = 0;
        float env = 1, kEnv = Synth.Decay(0.07), burst = 0.6f, kBurst = Synth.Decay(0.015);
        int popLen = Synth.Samples(0.35), rise = Synth.Samples(0.06);
        for (int i = 0; i < popLen; i++)
        {
            phase += (250 + 650 * Math.Min(1.0, i / (double)rise)) / Synth.Rate;
            buf[i] += (Synth.Sin(phase) * env + bp.Band(noise.Next()) * burst) * Math.Min(1f, i / 40f);
            env *= kEnv;
            burst *= kBurst;
        }
        int[] run = [84, 86, 88, 91, 93, 96, 98, 100];
        int start = Synth.Samples(0.07), gap = Synth.Samples(0.045);
        for (int i = 0; i < run.Length; i++) Voices.Bell(t, start + i * gap, run[i], 0.2f, 0.25);
        Synth.FadeOut(buf, 0.15);
        return buf;
    }

    /// <summary>Buying a skin: a short metallic "ka" and the till's two-note "ching".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ShopPurchase()
    {
        var t = Track.Of(0.9);
        var buf = t.Buffer;
        var noise = new Noise(0xCA54);
        var bp = new Svf(3500, 2);
        float env = 1, k = Synth.Decay(0.012);
        int ka = Synth.Samples(0.06);
        for (int i = 0; i < ka; i++)
        {
            buf[i] += bp.Band(noise.Next()) * env * Math.Min(1f, i / 20f);
            env *= k;
        }
        Voices.Coin(t, Synth.Samples(0.05), Synth.Hz(83), 0.35f, 0.16);
        Voices.Coin(t, Synth.Samples(0.13), Synth.Hz(88), 0.4f, 0.3);
        Synth.FadeOut(buf, 0.1);
        return buf;
    }

    /// <summary>The bonus coins arrive: a cascade of coin pings climbing in pitch, a little uneven in time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CoinReward()
    {
        var t = Track.Of(1.2);
        var noise = new Noise(0xC014);
        int[] notes = [83, 86, 88, 91, 93, 95];
        double at = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            int start = Synth.Samples(at);
            Voices.Coin(t, start, Synth.Hz(notes[i]), 0.22f, 0.09);
            Voices.Coin(t, start + Synth.Samples(0.055), Synth.Hz(notes[i] + 5), 0.26f, 0.2);
            at += 0.075 + 0.03 * noise.NextUnit();
        }
        Synth.FadeOut(t.Buffer, 0.1);
        return t.Buffer;
    }

    /// <summary>A button press: a tiny soft tick with a quick downward chirp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiClick()
    {
        var buf = Track.Of(0.06).Buffer;
        var noise = new Noise(0xC11C);
        var lp = new OnePole(4000);
        double phase = 0;
        float env = 1, k = Synth.Decay(0.008), tick = 0.3f, kTick = Synth.Decay(0.002);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = Math.Min(1.0, i / (double)Synth.Samples(0.02));
            phase += (1500 - 600 * x) / Synth.Rate;
            buf[i] += (Synth.Sin(phase) * env + lp.Low(noise.Next()) * tick) * Math.Min(1f, i / 15f);
            env *= k;
            tick *= kTick;
        }
        Synth.FadeOut(buf, 0.01);
        return buf;
    }

    /// <summary>A slider step: a shorter, higher click than a button's.</summary>
    public static float[] SliderTick()
    {
        var buf = Track.Of(0.035).Buffer;
        double phase = 0;
        float env = 1, k = Synth.Decay(0.005);
        for (int i = 0; i < buf.Length; i++)
        {
            phase += 2600.0 / Synth.Rate;
            buf[i] += Synth.Sin(phase) * env * Math.Min(1f, i / 10f);
            env *= k;
        }
        Synth.FadeOut(buf, 0.008);
        return buf;
    }

    /// <summary>The score counting up on the win panel: a tiny coin ping, short enough to repeat every few frames.</summary>
    public static float[] CountTick()
    {
        var t = Track.Of(0.07);
        Voices.Coin(t, 0, Synth.Hz(91), 0.3f, 0.05);
        Synth.FadeOut(t.Buffer, 0.015);
        return t.Buffer;
    }
}

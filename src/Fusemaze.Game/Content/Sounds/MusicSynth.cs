namespace Fusemaze.Game.Content.Sounds;

/// <summary>
/// The level's music: a 16-bar loop in C major at 126 beats per minute (lead with echo and bell doubling,
/// bouncing bass, off-beat chord stabs, music-box arpeggios, drums), and the short start fanfare in the same
/// key and tempo. At 126 bpm a sixteenth is exactly 5250 samples, so bars fall on whole samples and the loop
/// length is exact.
/// </summary>
internal static class MusicSynth
{
    public const int Bpm = 126;
    public const int Step = Synth.Rate * 60 / (Bpm * 4);
    const int StepsPerBar = 16;

    static readonly string[] LoopChords =
        ["C", "G", "Am", "F", "C", "G", "F", "G", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    // Written an octave above where the lead sounds; the bells double it at this pitch.
    const string LoopMelody =
        "E5:2 G5:2 C6:3 G5:1 E5:2 G5:2 C6:4 | B5:2 D6:2 B5:2 G5:2 D5:4 r:4 | " +
        "C6:2 B5:2 A5:2 E5:2 A5:3 B5:1 C6:4 | A5:2 G5:2 F5:2 A5:2 C6:6 r:2 | " +
        "E5:2 G5:2 C6:3 G5:1 E6:4 D6:2 C6:2 | D6:3 B5:1 G5:2 B5:2 D6:4 r:4 | " +
        "C6:2 A5:2 F5:2 A5:2 C6:2 D6:2 C6:2 A5:2 | B5:4 G5:2 A5:2 B5:2 D6:6 | " +
        "A5:4 C6:2 A5:2 F5:4 A5:4 | B5:4 D6:2 B5:2 G5:4 B5:4 | " +
        "G5:2 B5:2 E6:4 D6:2 B5:2 G5:4 | A5:2 C6:2 E6:4 D6:2 C6:2 A5:4 | " +
        "F5:2 A5:2 C6:2 F6:2 E6:2 C6:2 A5:4 | G5:2 B5:2 D6:2 G6:2 F6:2 D6:2 B5:4 | " +
        "C6:3 E6:1 G6:4 E6:2 C6:2 G5:4 | D6:2 C6:2 B5:2 A5:2 G5:2 A5:2 B5:2 D6:2";

    const string FanfareMelody = "C5:1 r:1 C5:1 r:1 C5:1 r:1 G5:2 r:2 E5:2 G5:2 C6:2 | C6:8 r:8";

    // Bass figure of every bar: (sixteenth, length in sixteenths, interval above the chord root).
    static readonly (int At, int Length, int Interval)[] BassFigure =
        [(0, 3, 0), (4, 2, 12), (6, 2, 7), (8, 3, 0), (12, 2, 7), (14, 2, 12)];

    const int BarLength = StepsPerBar * Step;
    const int BarsPerChunk = 2;

    public static int LoopLength => LoopChords.Length * BarLength;

    /// <summary>
    /// Renders the loop. The bars are split into chunks, and each chunk's melody and its band (bass, stabs,
    /// arpeggio, drums) are rendered into windows of their own, all in parallel; each window has room after the
    /// chunk for notes still ringing. The windows are then folded onto the loop, so whatever rings past the last
    /// bar lands at the start, exactly as when the loop plays again: the seam has no cut. Folding runs in a fixed
    /// order, so the result does not depend on scheduling.
    /// </summary>
    public static float[] LevelLoop() => LevelLoop(MusicVariation.Sand);

    /// <summary>The loop in a theme's variation: its key, the lead's brightness and which band parts play.</summary>
    public static float[] LevelLoop(MusicVariation v)
    {
        int length = LoopLength;
        var chords = LoopChords.Select(c => Chord.Parse(c) with { Root = (Chord.Parse(c).Root + v.Transpose + 12) % 12 }).ToArray();
        var melody = Score.Parse(LoopMelody, "the level melody").Select(n => n with { Midi = n.Midi + v.Transpose }).ToList();
        int chunks = LoopChords.Length / BarsPerChunk;
        var windows = new Track[2 * chunks];
        Parallel.For(0, windows.Length, job =>
        {
            int from = job / 2 * BarsPerChunk, to = from + BarsPerChunk;
            var t = new Track(new float[BarsPerChunk * BarLength + Synth.Samples(RingRoom)], from * BarLength);
            if (job % 2 == 0)
            {
                LeadPart(t, melody, length, from, to, v.LeadCutoff);
            }
            else
            {
                BassPart(t, chords, from, to);
                if (v.Stabs) StabPart(t, chords, from, to);
                ArpeggioPart(t, chords, from, to, v.ArpeggioEveryBar);
                if (v.Drums) DrumPart(t, from, to);
            }
            // A note still sounding at the window's end has been cut short: the room after the chunk is too small.
            if (t.Buffer[^1] != 0) throw new InvalidOperationException($"A note of bars {from + 1}-{to} rings longer than {RingRoom} s.");
            windows[job] = t;
        });

        var mix = new float[length];
        foreach (var w in windows) Fold(w.Buffer, w.Offset, mix);
        // A dotted-eighth echo of the melody, darker and quieter, fills the gaps between phrases. Filtering each
        // melody window on its own equals filtering their sum: the filter is linear and every window ends silent.
        for (int c = 0; c < windows.Length; c += 2)
        {
            var echo = windows[c].Buffer;
            var lp = new OnePole(1600);
            for (int i = 0; i < echo.Length; i++) echo[i] = lp.Low(echo[i]) * 0.27f;
            Fold(echo, windows[c].Offset + 3 * Step, mix);
        }
        return mix;
    }

    /// <summary>Longest ring after a note starts that a window must hold: a held lead note and its release.</summary>
    const double RingRoom = 1.25;

    /// <summary>"MS_Bom1": a bar and a half of "ready, go!" over the first chord, ending in a ringing C major.</summary>
    public static float[] StartFanfare()
    {
        var t = new Track(new float[24 * Step + Synth.Samples(0.9)]);
        LeadPart(t, Score.Parse(FanfareMelody, "the start fanfare"), 0, 0, 2);
        var noise = new Noise(0xFA4F);
        for (int i = 0; i < 4; i++) Voices.Snare(t, (12 + i) * Step, 0.16f + 0.06f * i, ref noise);
        int hit = BarLength;
        Voices.Kick(t, hit, 0.6f, ref noise);
        Voices.Hat(t, hit, 0.12f, open: true, ref noise);
        Voices.Bass(t, 0, 6 * Step, 36, 0.3f);
        Voices.Bass(t, 8 * Step, 6 * Step, 43, 0.3f);
        Voices.Bass(t, hit, 8 * Step, 36, 0.4f);
        foreach (int note in new[] { 72, 76, 79 }) Voices.Bell(t, hit, note, 0.12f, 0.5);
        foreach (int note in new[] { 60, 64, 67 }) Voices.Pluck(t, hit, 2 * Step, note, 0.08f);
        Synth.FadeOut(t.Buffer, 0.3);
        return t.Buffer;
    }

    /// <summary>The win fanfare: a quick rising run onto a held major chord, in the music's key.</summary>
    public static float[] WinFanfare()
    {
        var t = new Track(new float[12 * Step + Synth.Samples(1.0)]);
        LeadPart(t, Score.Parse("C5:1 E5:1 G5:1 C6:1 E5:1 G5:1 C6:1 E6:1 G6:8", "the win fanfare"), 0, 0, 1);
        var noise = new Noise(0x7A11);
        int hit = 8 * Step;
        Voices.Kick(t, hit, 0.5f, ref noise);
        Voices.Hat(t, hit, 0.1f, open: true, ref noise);
        Voices.Bass(t, hit, 6 * Step, 36, 0.35f);
        foreach (int note in new[] { 72, 76, 79, 84 }) Voices.Bell(t, hit, note, 0.1f, 0.6);
        Synth.FadeOut(t.Buffer, 0.3);
        return t.Buffer;
    }

    /// <summary>Adds a window that starts at timeline sample <paramref name="offset"/> onto the loop, wrapping at its end.</summary>
    internal static void Fold(float[] window, int offset, float[] loop)
    {
        int at = offset % loop.Length;
        for (int k = 0; k < window.Length;)
        {
            int run = Math.Min(window.Length - k, loop.Length - at);
            for (int i = 0; i < run; i++) loop[at + i] += window[k + i];
            k += run;
            at = 0;
        }
    }

    /// <summary>
    /// The melody's notes that start in bars [from, to) on the lead, doubled an octave up by bells. Each note's
    /// ring is cut where the next begins; in a loop the last note hands over to the first.
    /// </summary>
    static void LeadPart(Track t, List<Score.Note> melody, int loopLength, int from, int to, float cutoff = 4500)
    {
        int overlap = Synth.Samples(0.02);
        for (int k = 0; k < melody.Count; k++)
        {
            var n = melody[k];
            if (n.At < from * StepsPerBar || n.At >= to * StepsPerBar) continue;
            int start = n.At * Step, gate = n.Length * Step - 700;
            int next = k + 1 < melody.Count ? melody[k + 1].At * Step : loopLength > 0 ? melody[0].At * Step + loopLength : int.MaxValue;
            int maxLength = next == int.MaxValue ? int.MaxValue : next - start + overlap;
            Voices.Lead(t, start, gate, n.Midi - 12, 0.3f, cutoff: cutoff, maxLength: maxLength);
            Voices.Bell(t, start, n.Midi, 0.12f, 0.22);
        }
    }

    static void BassPart(Track t, Chord[] chords, int from, int to)
    {
        for (int bar = from; bar < to; bar++)
            foreach (var (at, len, interval) in BassFigure)
                Voices.Bass(t, (bar * StepsPerBar + at) * Step, len * Step - 300, 36 + chords[bar].Root + interval, 0.3f);
    }

    static void StabPart(Track t, Chord[] chords, int from, int to)
    {
        int gate = Step * 6 / 5;
        for (int bar = from; bar < to; bar++)
            for (int at = 2; at < StepsPerBar; at += 4)
                foreach (int note in chords[bar].Voicing(55))
                    Voices.Pluck(t, (bar * StepsPerBar + at) * Step, gate, note, 0.07f);
    }

    /// <summary>Music-box sixteenths over the second phrase of each half, so the loop builds and breathes.</summary>
    static void ArpeggioPart(Track t, Chord[] chords, int from, int to, bool everyBar = false)
    {
        for (int bar = from; bar < to; bar++)
        {
            if (!everyBar && bar % 8 < 4) continue;
            var tones = chords[bar].Voicing(72).Order().ToArray();
            for (int s = 0; s < StepsPerBar; s++)
            {
                int k = s % 6;
                int note = k < 4 ? (k < 3 ? tones[k] : tones[0] + 12) : tones[6 - k];
                Voices.Bell(t, (bar * StepsPerBar + s) * Step, note, s % 4 == 0 ? 0.08f : 0.055f, 0.11);
            }
        }
    }

    static void DrumPart(Track t, int from, int to)
    {
        for (int bar = from; bar < to; bar++)
        {
            // One seed per bar: the drums come out the same however the bars are split up for rendering.
            var noise = new Noise(0xD5F1u + (uint)bar * 7919u);
            int b = bar * StepsPerBar;
            bool fill = bar % 8 == 7;
            Voices.Kick(t, b * Step, 0.45f, ref noise);
            Voices.Kick(t, (b + 8) * Step, 0.4f, ref noise);
            if (bar % 2 == 1) Voices.Kick(t, (b + 10) * Step, 0.28f, ref noise);
            Voices.Snare(t, (b + 4) * Step, 0.3f, ref noise);
            if (fill)
                for (int i = 0; i < 4; i++) Voices.Snare(t, (b + 12 + i) * Step, 0.16f + 0.05f * i, ref noise);
            else
                Voices.Snare(t, (b + 12) * Step, 0.3f, ref noise);
            for (int s = 0; s < StepsPerBar; s += 2)
            {
                if (fill && s >= 12) continue;
                bool open = s == 14 && bar % 4 == 3;
                Voices.Hat(t, (b + s) * Step, open ? 0.1f : s % 4 == 2 ? 0.15f : 0.08f, open, ref noise);
            }
        }
    }

    /// <summary>What makes a theme's music its own over the one tune.</summary>
    public readonly record struct MusicVariation(int Transpose, float LeadCutoff, bool Stabs, bool Drums, bool ArpeggioEveryBar)
    {
        public static readonly MusicVariation Sand = new(0, 4500, true, true, false);
        public static readonly MusicVariation Garden = new(2, 5200, true, true, true);
        public static readonly MusicVariation Ice = new(5, 7000, false, true, true);
        public static readonly MusicVariation Night = new(-3, 2400, true, true, false);
        /// <summary>The menu: the tune calm, without drums.</summary>
        public static readonly MusicVariation Menu = new(-5, 3200, false, false, true);
    }

    readonly record struct Chord(int Root, bool Minor)
    {
        public static Chord Parse(string name) => new(Score.PitchClass(name[0], name.Length > 1 && name[1] == '#' ? 1 : 0), name.EndsWith('m'));

        /// <summary>The triad's notes, each placed in the octave from <paramref name="lowest"/> up, in that order: root, third, fifth.</summary>
        public int[] Voicing(int lowest)
        {
            int[] notes = [0, Minor ? 3 : 4, 7];
            for (int i = 0; i < notes.Length; i++) notes[i] = lowest + ((Root + notes[i] - lowest) % 12 + 12) % 12;
            return notes;
        }
    }
}

/// <summary>
/// A tiny note notation for the tunes: "E5:2" is E in octave 5 for two sixteenths, "r:4" a rest, "|" ends a bar
/// (every bar must fill sixteen sixteenths, which catches typing slips in the tunes).
/// </summary>
internal static class Score
{
    public readonly record struct Note(int At, int Length, int Midi);

    public static List<Note> Parse(string text, string what)
    {
        var notes = new List<Note>();
        int at = 0;
        var bars = text.Split('|');
        for (int b = 0; b < bars.Length; b++)
        {
            int barStart = at;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                if (colon < 1 || !int.TryParse(token.AsSpan(colon + 1), out int len) || len <= 0)
                    throw new FormatException($"Bad note '{token}' in bar {b + 1} of {what}: expected NAME:SIXTEENTHS.");
                string name = token[..colon];
                if (name != "r") notes.Add(new Note(at, len, Midi(name, token, b + 1, what)));
                at += len;
            }
            if (at - barStart != 16)
                throw new FormatException($"Bar {b + 1} of {what} lasts {at - barStart} sixteenths instead of 16.");
        }
        return notes;
    }

    public static int PitchClass(char letter, int accidental) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new FormatException($"'{letter}' is not a note letter."),
    } + accidental;

    static int Midi(string name, string token, int bar, string what)
    {
        int accidental = name.Length > 2 ? name[1] switch { '#' => 1, 'b' => -1, _ => 99 } : 0;
        if (accidental == 99 || !int.TryParse(name.AsSpan(accidental == 0 ? 1 : 2), out int octave))
            throw new FormatException($"Bad note '{token}' in bar {bar} of {what}.");
        return 12 * (octave + 1) + PitchClass(name[0], accidental);
    }
}

/*
 * Checks the game's sounds against a table of expected clips, and the parts that make and export
 * them. Expected feeds both the catalog test and the test of each clip, while Loops is drawn from
 * the catalog itself. Clips come from the shared bank; only the determinism test builds a second
 * one to compare with it. The other tests call MusicSynth.Fold, WavWriter and Score.Parse directly
 * with small inputs whose results can be worked out by hand.
 */
using Fusemaze.Engine.Audio;
using Fusemaze.Game.Content.Sounds;

namespace Fusemaze.Game.Tests.Content;

public class SoundBankTests
{
    static SoundBank Bank => SoundBank.Shared;

    // What each clip must be: group, loop flag and a length range. Footsteps stay under the 0.3 s between
    // steps so one never restarts itself; the loot box drop plays on every bounce, so it is short too.
    public static TheoryData<string, SoundGroup, bool, double, double> Expected => new()
    {
        { "LevelMusic", SoundGroup.Music, true, 20, 40 },
        { "MS_Bom1", SoundGroup.Music, false, 2, 5 },
        { "SFX_BombBasic", SoundGroup.Effects, false, 1, 2.5 },
        { "SFX_ThrowBomb", SoundGroup.Effects, false, 0.15, 0.5 },
        { "SFX_STEP1", SoundGroup.Effects, false, 0.05, 0.3 },
        { "SFX_STEP2", SoundGroup.Effects, false, 0.05, 0.3 },
        { "Dead", SoundGroup.Effects, false, 1, 3 },
        { "Key", SoundGroup.Effects, false, 0.4, 1.5 },
        { "Dash", SoundGroup.Effects, false, 0.25, 0.8 },
        { "PenguinHitWall", SoundGroup.Effects, false, 0.15, 0.6 },
        { "SFX_Warning", SoundGroup.Effects, false, 0.4, 1.5 },
        { "FireBurn", SoundGroup.Effects, false, 0.8, 2 },
        { "DoorOpen", SoundGroup.Effects, false, 0.8, 2.5 },
        { "LootBoxDrop", SoundGroup.Effects, false, 0.1, 0.5 },
        { "ShopOpen", SoundGroup.Effects, false, 0.5, 2 },
        { "ShopPurchase", SoundGroup.Effects, false, 0.3, 1.5 },
        { "CoinReward", SoundGroup.Effects, false, 0.5, 2 },
        { "UiClick", SoundGroup.Effects, false, 0.02, 0.15 },
        { "UiSliderTick", SoundGroup.Effects, false, 0.02, 0.1 },
        { "UiCountTick", SoundGroup.Effects, false, 0.03, 0.15 },
        { "WinFanfare", SoundGroup.Music, false, 1, 3 },
        { "MenuMusic", SoundGroup.Music, true, 20, 40 },
        { "LevelMusicGarden", SoundGroup.Music, true, 20, 40 },
        { "LevelMusicIce", SoundGroup.Music, true, 20, 40 },
        { "LevelMusicNight", SoundGroup.Music, true, 20, 40 },
    };

    [Fact]
    public void The_catalog_holds_exactly_the_expected_clips_once_each()
    {
        // Both sides are sorted, so the table may be in any order. They are compared as sequences
        // and not as sets, so a name listed twice fails.
        var expected = Expected.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, SoundBank.Catalog.Select(i => i.Name).Order(StringComparer.Ordinal));
        // Not sorted here: the bank has to hold its clips in catalog order.
        Assert.Equal(SoundBank.Catalog.Select(i => i.Name), Bank.Clips.Select(c => c.name));
        Assert.All(SoundBank.Catalog, i => Assert.False(string.IsNullOrWhiteSpace(i.Description)));
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_clip_is_audible_unclipped_and_of_its_intended_length(string name, SoundGroup group, bool loop, double minSeconds, double maxSeconds)
    {
        var info = SoundBank.InfoOf(name);
        Assert.Equal(group, info.Group);
        Assert.Equal(loop, info.Loop);

        var clip = Bank.Get(name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // The length is in seconds and both limits are inclusive.
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        var x = clip.Samples;
        Assert.InRange(Rms(x), 0.015 * short.MaxValue, double.MaxValue); // above -36 dBFS
        // The peak must lie between about 3277 and 31129 of 32767, so a clip that hits full scale
        // fails. The cast to int matters because Math.Abs on a short throws for -32768.
        Assert.InRange(x.Max(s => Math.Abs((int)s)), 0.1 * short.MaxValue, 0.95 * short.MaxValue);
        if (!loop)
        {
            // A one-shot starts and stops at rest, or playing it would click.
            Assert.InRange(Math.Abs((int)x[0]), 0, 0.01 * short.MaxValue);
            // Either end may be at most 327 away from zero.
            Assert.InRange(Math.Abs((int)x[^1]), 0, 0.01 * short.MaxValue);
        }
    }

    /// <summary>
    /// Taken from the catalog, so a new looping clip gets the seam test without an entry here.
    /// </summary>
    public static TheoryData<string> Loops => new(SoundBank.Catalog.Where(i => i.Loop).Select(i => i.Name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_over_its_seam_without_a_click(string name)
    {
        var x = Bank.Get(name).Samples;
        // Collects the step between each two neighbouring samples to learn how fast this clip
        // normally moves.
        var jumps = new int[x.Length - 1];
        for (int i = 0; i < jumps.Length; i++) jumps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(jumps);
        // The 99th percentile of the sorted steps: with 1000 steps it is index 990. Taking the
        // maximum instead would let one sharp attack in the music excuse a click at the seam.
        int typical = jumps[(int)(jumps.Length * 0.99)];
        // Playback goes from the last sample straight to the first, so that step may be no larger
        // than the clip's own steps.
        Assert.InRange(Math.Abs(x[0] - x[^1]), 0, typical);
        // The ring of the last bar carries on at the start rather than starting from silence.
        Assert.InRange(Rms(x.AsSpan(0, SoundBank.SampleRate / 50).ToArray()), 0.001 * short.MaxValue, double.MaxValue);
    }

    /// <summary>
    /// Offset 0 fits inside the loop of 10. Offset 8 puts 1 and 2 at the end and wraps 3 and 4 to
    /// the start. Offset 13 lies wholly past the end and lands at 13 - 10 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, new float[] { 1, 2, 3, 4, 0, 0, 0, 0, 0, 0 })]
    [InlineData(8, new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 2 })]
    [InlineData(13, new float[] { 0, 0, 0, 1, 2, 3, 4, 0, 0, 0 })]
    public void Music_ringing_past_the_loop_end_carries_on_at_its_start(int offset, float[] added)
    {
        // The loop starts filled with 10 so that adding can be told from overwriting: with offset
        // 8 the first element must become 13, not 3.
        var loop = Enumerable.Repeat(10f, 10).ToArray();
        MusicSynth.Fold([1, 2, 3, 4], offset, loop);
        Assert.Equal(added.Select(v => v + 10), loop);
    }

    [Fact]
    public void Synthesis_is_deterministic_and_every_clip_is_its_own_sound()
    {
        var again = new SoundBank();
        Assert.All(Bank.Clips.Zip(again.Clips), pair => Assert.Equal(pair.First.Samples, pair.Second.Samples));
        // Arrays compare by identity, so Distinct on them would find no duplicates. Hashing the
        // sample bytes makes clips with equal content equal, and one such pair lowers the count.
        var distinct = Bank.Clips.Select(c => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan())))).Distinct();
        Assert.Equal(Bank.Clips.Count, distinct.Count());
    }

    /// <summary>
    /// "key" differs from the clip "Key" only in case and "SFX_Bomb" is only the beginning of
    /// "SFX_BombBasic", so the lookup must match the exact name.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("SFX_Bomb")]
    [InlineData("")]
    public void Unknown_names_are_refused_with_the_name_in_the_message(string name)
    {
        Assert.False(Bank.TryGet(name, out _));
        Assert.Contains($"\"{name}\"", Assert.Throws<KeyNotFoundException>(() => Bank.Get(name)).Message);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.InfoOf(name));
    }

    [Fact]
    public void WavWriter_writes_a_16_bit_pcm_file_that_reads_back()
    {
        // Six samples in two channels are three frames, or 12 bytes of data. The values include
        // both ends of the 16-bit range and a negative one, which shows a wrong sign or byte
        // order.
        var clip = new AudioClip("t", [0, 1, -1, short.MaxValue, short.MinValue, 1234], 22050, channels: 2);
        var stream = new MemoryStream();
        WavWriter.Write(clip, stream);

        var r = new BinaryReader(new MemoryStream(stream.ToArray()));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        // The RIFF size leaves out its own 8 leading bytes: 36 for the rest of the header plus 12
        // of data.
        Assert.Equal(36 + 12, r.ReadInt32());
        Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());          // PCM
        Assert.Equal(2, r.ReadInt16());          // channels
        Assert.Equal(22050, r.ReadInt32());      // sample rate
        // A frame is 2 channels of 2 bytes, hence the factor 4.
        Assert.Equal(22050 * 4, r.ReadInt32());  // bytes per second
        Assert.Equal(4, r.ReadInt16());          // bytes per frame
        Assert.Equal(16, r.ReadInt16());         // bits per sample
        Assert.Equal("data", new string(r.ReadChars(4)));
        Assert.Equal(12, r.ReadInt32());
        Assert.Equal(clip.Samples, Enumerable.Range(0, 6).Select(_ => r.ReadInt16()));
        // Holds only after the samples have been read: the reader must then stand at the end, with
        // no bytes left over.
        Assert.Equal(stream.Length, r.BaseStream.Position);
    }

    /// <summary>
    /// In the first row, bar 2 adds up to 8 + 4 = 12. The third lacks its length after the note,
    /// and the fourth has a stray letter. Only the beginning of each message is compared.
    /// </summary>
    [Theory]
    [InlineData("C5:16 | C5:8 r:4", "Bar 2 of tune lasts 12 sixteenths instead of 16.")]
    [InlineData("C5:8 H5:8", "'H' is not a note letter.")]
    [InlineData("C5:16 | C5 r:12", "Bad note 'C5' in bar 2 of tune")]
    [InlineData("C5:16 | Cx5:16", "Bad note 'Cx5:16' in bar 2 of tune")]
    public void A_mistyped_tune_names_the_bar_and_the_problem(string tune, string message)
    {
        Assert.StartsWith(message, Assert.Throws<FormatException>(() => Score.Parse(tune, "tune")).Message);
    }

    /// <summary>
    /// Root mean square in sample units, which is why the callers scale their limits by
    /// short.MaxValue. Average throws on an empty array.
    /// </summary>
    static double Rms(short[] x) => Math.Sqrt(x.Average(s => (double)s * s));
}

/*
 * Checks how the desktop audio layer picks an output device and how it packs a clip into WAV
 * bytes. The device tests pass in their own environment lookup and sound card path, so the result
 * does not hang on the machine's hardware. The log test shares process-wide capture state, which
 * is why its class belongs to a collection that runs without parallel tests.
 */
using System.Text;
using Fusemaze.Desktop.Audio;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;

namespace Fusemaze.Desktop.Tests;

[Collection("log")]
public class AudioDeviceTests
{
    [Fact]
    public void Without_a_sound_server_or_card_the_game_runs_silent_after_one_log_line()
    {
        // Capture is static state: it is cleared before the run so that older lines cannot break
        // the single-line count, and switched off in the finally block even when an assertion
        // fails.
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var device = RaylibAudioDevice.OpenOrSilent(_ => null, soundCards: "/nonexistent-sound-cards");
            Assert.IsType<SilentAudioDevice>(device);
            var lines = Log.CapturedLines().Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
            Assert.Single(lines);
            Assert.Contains("runs silent", lines[0]);
        }
        finally
        {
            Log.Capture = false;
            Log.ClearCaptured();
        }
    }

    [Theory]
    [InlineData("PULSE_SERVER", "unix:/tmp/x/native")]
    public void A_named_sound_server_counts_as_output(string variable, string value)
    {
        Assert.True(RaylibAudioDevice.AudioOutputLikely(v => v == variable ? value : null, "/nonexistent", out _));
        // Same missing card path but no variable set, so the named server alone accounts for the
        // true result above.
        Assert.False(RaylibAudioDevice.AudioOutputLikely(_ => null, "/nonexistent", out var why));
        Assert.Contains("no sound server", why);
    }

    [Fact]
    public void A_looped_clip_becomes_a_wav_the_stream_can_read()
    {
        var clip = new AudioClip("beep", new short[] { 0, 1000, -1000, 32767, -32768, 5 }, 22050, channels: 2);
        var wav = RaylibAudioDevice.WavFile(clip);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // Bytes per second: 22050 frames × 2 channels × 2 bytes = 88200. The data size at offset
        // 40 is 6 samples × 2 bytes = 12.
        Assert.Equal(22050 * 2 * 2, BitConverter.ToInt32(wav, 28));
        Assert.Equal(12, BitConverter.ToInt32(wav, 40));
        // Samples start after the 44-byte header; 8 bytes further is the fifth one, -32768, which
        // shows that the extreme value survives unclipped.
        Assert.Equal(-32768, BitConverter.ToInt16(wav, 44 + 8));
    }
}

/// <summary>Tests that read the process-wide log run one at a time.</summary>
[CollectionDefinition("log", DisableParallelization = true)]
public sealed class LogCollection;

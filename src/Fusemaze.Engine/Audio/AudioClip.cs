/*
 * Keeps the caller's sample array without copying it and computes frame count and duration from it
 * on each read, with the constructor's checks ruling out zero divisors.
 */
namespace Fusemaze.Engine.Audio;

/// <summary>A sound held in memory: interleaved 16-bit PCM samples at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Integer division drops an incomplete last frame: 7 samples in 2 channels give 3 frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float length => FrameCount / (float)SampleRate;

    public override string ToString() => $"AudioClip {name} ({length:0.00} s)";
}

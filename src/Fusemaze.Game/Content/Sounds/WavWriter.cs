using System.Text;
using Fusemaze.Engine.Audio;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>Writes clips as 16-bit PCM WAV files, so the synthesized sounds can be listened to and inspected.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, Stream stream)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * sizeof(short));
        w.Write((short)(clip.Channels * sizeof(short)));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // WAV is little-endian, as BinaryWriter always is.
        foreach (short s in clip.Samples) w.Write(s);
    }
}

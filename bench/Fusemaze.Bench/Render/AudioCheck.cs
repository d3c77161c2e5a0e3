/*
 * Checks by ear, so to speak, that sound reaches the output. Run opens the device, plays a silent
 * clip until the device consumes samples, starts parec on the monitor and copies its output to
 * memory on a task while a tone and then a looped clip play. Wait keeps calling the device's
 * Update during each pause. After parec is killed, Loudness turns the recorded bytes into RMS
 * figures, and these with the loop's playing state decide the exit code.
 */
using System.Diagnostics;
using Fusemaze.Desktop.Audio;
using Fusemaze.Engine.Audio;

namespace Fusemaze.Bench;

/// <summary>
/// Plays a tone and a looped clip through the raylib device while parec records the sink's monitor, then
/// reports the loudness it heard. Run it with a private null sink: bench/Fusemaze.Bench/Render/audio-check.sh.
/// </summary>
static class AudioCheck
{
    const int Rate = 44100;

    /// <summary>
    /// Returns 0 when a tone was heard and the loop kept playing, otherwise 1, also when there is
    /// no playback device.
    /// </summary>
    public static int Run(string monitor)
    {
        var device = RaylibAudioDevice.OpenOrSilent();
        if (device is not RaylibAudioDevice)
        {
            Console.WriteLine("audio check: no playback device (the game would run silent)");
            return 1;
        }
        using (device)
        {
            // The server starts pulling samples up to two seconds after the device opens: wait for a
            // short silent clip to finish first.
            var silence = device.Load(new AudioClip("warmup", new short[Rate / 20], Rate));
            device.Play(silence, 1, 1, false);
            var sw = Stopwatch.StartNew();
            while (device.IsPlaying(silence) && sw.ElapsedMilliseconds < 6000) { device.Update(0.01f); Thread.Sleep(10); }
            Console.WriteLine($"audio check: device consuming after {sw.ElapsedMilliseconds} ms");

            var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--raw", "--format=s16le", "--channels=1", $"--rate={Rate}", "-d", monitor }) psi.ArgumentList.Add(a);
            using var rec = Process.Start(psi)!;
            var captured = new MemoryStream();
            var pump = Task.Run(() => rec.StandardOutput.BaseStream.CopyTo(captured));
            Thread.Sleep(400);

            var tone = device.Load(Tone("tone", 440, 0.5f));
            device.Play(tone, 1f, 1f, false);
            Wait(device, 700);
            var loop = device.Load(Tone("loop", 660, 0.25f));
            // The clip lasts 0.25 s, so it can still be playing after the 1 s wait only if it
            // really loops.
            device.Play(loop, 0.5f, 1f, true);
            Wait(device, 1000);
            bool loopStillPlaying = device.IsPlaying(loop);
            device.Stop(loop);
            Wait(device, 400);

            // Killing parec closes its output, which ends the copy; only then is the captured
            // stream read.
            rec.Kill();
            pump.Wait(2000);
            var bytes = captured.ToArray();
            var (tonePeak, loopPeak, quiet) = Loudness(bytes);
            Console.WriteLine($"audio check: recorded {bytes.Length / 2 / (double)Rate:0.00} s; RMS in 50 ms windows: quiet start {quiet:0}, loudest {tonePeak:0}, looped clip still playing after 1 s: {loopStillPlaying}, second-half RMS {loopPeak:0}");
            // A full-volume sine of amplitude 12000 has an RMS near 8485, so 500 leaves wide room
            // for a lower sink volume.
            return tonePeak > 500 && loopStillPlaying ? 0 : 1;
        }
    }

    static void Wait(IAudioDevice device, int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms) { device.Update(0.01f); Thread.Sleep(10); }
    }

    static AudioClip Tone(string name, float hz, float seconds)
    {
        int n = (int)(Rate * seconds);
        var pcm = new short[n];
        for (int i = 0; i < n; i++) pcm[i] = (short)(MathF.Sin(2 * MathF.PI * hz * i / Rate) * 12000);
        return new AudioClip(name, pcm, Rate);
    }

    static (double Loudest, double SecondHalf, double Quiet) Loudness(byte[] raw)
    {
        // Two bytes make one mono sample, and a window is 2205 samples, or 50 ms. A shorter
        // remainder at the end is dropped.
        int samples = raw.Length / 2, window = Rate / 20;
        double loudest = 0, second = 0, quiet = -1;
        for (int start = 0; start + window <= samples; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                double v = BitConverter.ToInt16(raw, i * 2);
                sum += v * v;
            }
            double rms = Math.Sqrt(sum / window);
            // The first window sets the quiet level; -1 marks it as unset and becomes 0 if the
            // recording is shorter than one window.
            if (quiet < 0) quiet = rms;
            loudest = Math.Max(loudest, rms);
            if (start > samples / 2) second = Math.Max(second, rms);
        }
        return (loudest, second, Math.Max(quiet, 0));
    }
}

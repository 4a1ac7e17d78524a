/*
 * Plays a one-second tone on the real audio device while parecord records the sink's monitor into
 * a raw file, then counts the loud samples. Without a sound server the test is skipped; with one,
 * a device that does not open is a failure. The order matters: the recorder starts first, frames
 * run in real time until the clip ends, and the recorder is stopped before its file is read.
 */
using System.Diagnostics;
using Apexline.Engine.RaylibBackend;

namespace Apexline.Tests.Engine.RaylibBackend;

/// <summary>Real sound: a clip played through the sound server reaches its sink (recorded from the sink's monitor).</summary>
public class AudioSinkTests
{
    /// <summary>
    /// Returns true only when the program ends with exit code 0. If it cannot be started, the
    /// exception's message becomes the output, so a machine without pactl skips the test and shows
    /// the reason.
    /// </summary>
    static bool Run(string file, string args, out string output)
    {
        try
        {
            var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit(5000);
            // HasExited is asked first because ExitCode throws while the process is still running.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }

    [Fact]
    public async Task PlayedClipReachesTheSink()
    {
        if (!Run("pactl", "info", out var info)) Assert.Skip("No sound server (pactl info: " + info.Trim() + "); .ci/run starts one with a null sink");
        string raw = Path.Combine(Path.GetTempPath(), "apexline-sink-" + Guid.NewGuid().ToString("N") + ".raw");
        // The counting below relies on this format: 16-bit little-endian samples, two channels at
        // 44,100 each, so 88,200 samples a second.
        using var rec = Process.Start(new ProcessStartInfo("parecord", $"--device=@DEFAULT_MONITOR@ --raw --format=s16le --rate=44100 --channels=2 \"{raw}\"") { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            Log.WriteToConsole = false;
            var device = RaylibAudioDevice.TryOpen();
            if (device == null) Assert.Fail("a sound server runs but the device did not open");
            using var host = new HeadlessHost(1f / 100f, new NullBackend(audio: device));
            await Task.Delay(300, TestContext.Current.CancellationToken); // let the recorder start
            var src = new SceneObject("speaker").AddComponent<AudioSource>();
            src.Clip = AudioClip.Tone("beep", 440f, 1f, 0.8f);
            src.Play();
            // Real time: the device plays as fast as it plays, so the frames wait for it.
            var clock = Stopwatch.StartNew();
            // The device may take a moment to start: allow a few seconds for a one-second clip.
            while ((src.IsPlaying || clock.Elapsed.TotalSeconds < 1.3) && clock.Elapsed.TotalSeconds < 5)
            {
                // Frames run for at least 1.3 seconds and at most about 5, so a device that stalls
                // ends in the failed assertion below and not in an endless loop.
                host.RunFrame(0.01f);
                await Task.Delay(5, TestContext.Current.CancellationToken);
            }
            Assert.False(src.IsPlaying, "play position " + src.Time + " after " + clock.Elapsed.TotalSeconds + " s");
            await Task.Delay(300, TestContext.Current.CancellationToken); // the tail reaches the sink
        }
        finally
        {
            // The recorder runs until it is killed, also when the test fails. Waiting for its exit
            // comes before the file is read and deleted.
            if (!rec.HasExited) rec.Kill();
            rec.WaitForExit(3000);
        }
        var bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        double sum = 0;
        // Counts the samples of both channels together, two bytes each.
        int n = bytes.Length / 2, loud = 0;
        for (int i = 0; i < n; i++)
        {
            short s = BitConverter.ToInt16(bytes, i * 2);
            sum += s * (double)s;
            if (Math.Abs(s) > 8000) loud++;
        }
        // An empty recording gives 0 here, not NaN, so the failure message stays readable.
        double rms = n == 0 ? 0 : Math.Sqrt(sum / n);
        // Needs more than 11,025 loud samples, an eighth of a second of stereo. That is far less
        // than the clip's length, which leaves room for a late start or a lost tail.
        Assert.True(loud > 44100 / 4, $"recorded {n} samples, rms {rms:0}, {loud} loud samples");
    }
}

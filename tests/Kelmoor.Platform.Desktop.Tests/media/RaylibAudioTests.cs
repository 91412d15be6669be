/*
 * Plays a narration through Raylib on a real PulseAudio device and measures what is heard. The
 * test makes a null sink of its own, points the device at it, and removes both afterwards; it is
 * skipped where there is no sound server. Play takes the narration through playing, paused and
 * faster, while Heard records the sink's monitor and returns its loudness. The host must keep
 * running in real time during a recording, since that is what moves the app on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kelmoor.Platform.Desktop.Tests.Media;

/// <summary>A narration on the real sound device (PulseAudio's null sink, as ./test.sh starts it): heard while it plays,
/// silent and not playing once paused, and faster at 1.5× on the device's clock.</summary>
[Collection("desktop")]
public sealed class RaylibAudioTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_paused_narration_is_silent_and_not_playing_and_goes_on_faster_at_one_and_a_half()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")), "no PULSE_SERVER: no sound device to play on");
        // A sink of the test's own, so other tests' sound on the shared one cannot blur the silence.
        var sink = "kelmoor_narration_" + Environment.ProcessId;
        // On success pactl prints the number of the new module, which is needed below to unload
        // it.
        var (code, module) = Run("pactl", "load-module", "module-null-sink", "sink_name=" + sink);
        Skip.If(code != 0, "pactl could not make a sink: " + module);
        try
        {
            // libpulse reads the sink from the native environment, which .NET's own does not reach.
            setenv("PULSE_SINK", sink, 1);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // The sink must be named in the environment before this call, as the device is opened
            // here.
            Raylib.InitAudioDevice();
            // A skip is thrown as an exception, so the outer finally still removes the sink, while
            // the inner one does not close a device that never opened.
            Skip.IfNot(Raylib.IsAudioDeviceReady(), "the sound device did not open");
            try
            {
                Play(sink);
            }
            finally
            {
                Raylib.CloseAudioDevice();
            }
        }
        finally
        {
            unsetenv("PULSE_SINK");
            // The printed number ends with a line break, which would not belong to the argument.
            Run("pactl", "unload-module", module.Trim());
        }
    }

    private void Play(string sink)
    {
        using var rt = new LoggedRuntime();
        var host = rt.Host;
        host.Runtime.Register<IAudioOutput>(new RaylibAudioOutput());
        var source = new Node("Narration").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromMpeg(File.ReadAllBytes(Demo("media/audio/en/heron-en.mp3")), "heron")!;
        source.Play();
        Assert.True(source.IsAudible);
        // Lets the narration get past its first second, so the recording starts with the sound
        // well under way.
        host.RunRealTime(() => source.Time > 1f);

        double playing = Heard(host, sink, 1.5);
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying, "a paused narration is not playing");
        float at = source.Time;
        // What the device still holds drains first.
        host.RunRealTime(0.5f);
        double paused = Heard(host, sink, 1.0);
        // Compared to two decimals: the position must stand still through the drain and the
        // recording.
        Assert.Equal(at, source.Time, 2);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RMS playing {playing:0.0}, paused {paused:0.0}"));
        // The loudness is in 16-bit sample units, where full scale is 32767. The gap between 3 and
        // 30 keeps faint noise from passing as speech, or speech as silence.
        Assert.True(playing > 30, "the narration is heard");
        Assert.True(paused < 3, "the paused narration is silent");

        source.Tempo = 1.5f;
        source.Play();
        // Waits until playback is really moving again, so the start-up time does not pull down the
        // rate measured next.
        host.RunRealTime(() => source.Time > at + 0.2f);
        float from = source.Time;
        var wall = Stopwatch.StartNew();
        host.RunRealTime(2f);
        // Narration seconds over wall seconds: 3 seconds of narration in 2 seconds of wall time
        // give 1.5. The stopwatch is used because the run may last a little longer than the 2
        // seconds asked for.
        double rate = (source.Time - from) / wall.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"1.5x: {rate:0.00} narration seconds a second"));
        // Wide enough for a position that moves in steps, yet it shuts out the normal speed of
        // 1.0.
        Assert.InRange(rate, 1.3, 1.7);
        Assert.True(Heard(host, sink, 1.0) > 30, "heard at 1.5x");
        source.Stop();
    }

    // The RMS of what reaches the sink, recorded from its monitor while the app runs in real time.
    private static double Heard(HeadlessHost host, string sink, double seconds)
    {
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Raw 16-bit mono at 48000 samples a second, which the arithmetic below relies on.
        foreach (var a in new[] { "-d", sink + ".monitor", "--raw", "--format=s16le", "--rate=48000", "--channels=1", "--latency-msec=20" }) psi.ArgumentList.Add(a);
        using var rec = Process.Start(psi)!;
        var bytes = new MemoryStream();
        // Copied in the background while the frames run; with no reader the pipe would fill up and
        // the recorder would stall.
        var copy = rec.StandardOutput.BaseStream.CopyToAsync(bytes);
        _ = rec.StandardError.ReadToEndAsync();
        host.RunRealTime((float)seconds);
        // The recorder goes on until it is stopped. Its end closes the pipe, and that lets the
        // copy finish.
        rec.Kill();
        rec.WaitForExit(2000);
        try { copy.Wait(2000); } catch (AggregateException) { }
        var data = bytes.ToArray();
        int n = data.Length / 2;
        // At least half of the expected samples must be there: for 1.5 seconds that is more than
        // 36000 of 72000. Without this check an empty recording would have no average to take.
        Assert.True(n > 48000 * seconds / 2, "recorded " + n + " samples");
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            short s = BitConverter.ToInt16(data, i * 2);
            sum += (double)s * s;
        }
        return Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries and takes the first parent whose demo folder
    /// holds the file, so it does not depend on the working directory or build depth.
    /// </summary>
    private static string Demo(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "demo", relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// Returns the exit code with standard output and error joined. A tool that cannot be started
    /// gives -1 and the system's message instead of an exception, so callers need to test only the
    /// code.
    /// </summary>
    private static (int Code, string Output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>
    /// An overwrite value other than zero replaces a value that is already set.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}

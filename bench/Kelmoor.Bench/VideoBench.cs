/*
 * Measures what media playback costs: decoding speed, UI frame times while a video plays, the 360°
 * view on the CPU and the GPU, and the drift between sound and picture. Run takes the parts in
 * turn. Decoding, Playing and PanoramaCpu work inside this process, while PanoramaGpu and
 * SoundSync need a window, so they start this same program again on a private X display and print
 * what the child wrote. The child enters through Run too, where a flag leads it to GpuChild or
 * AvChild. Probe and Turn are small components that let those children do work in each update.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop;
using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Smoke.Tests;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>
/// Media playback costs: decode speed of the demo videos and of a 1080x1920 clip against their frame rates; the UI frame
/// time and memory while a video plays in a screen; the 360° view's frame time on the CPU and, in a window, on the GPU.
/// </summary>
public static class VideoBench
{
    public static int Run(string[] args)
    {
        // The child flags are tested first; otherwise a child would run the whole benchmark and
        // start children of its own.
        if (args.Contains("--gpu-child")) return GpuChild(args);
        if (args.Contains("--av-child")) return AvChild(args);
        double seconds = Arg(args, "--seconds", 5);
        var demo = DemoFolder();
        var temp = Directory.CreateTempSubdirectory("kelmoor-video-bench-").FullName;
        try
        {
            Decoding(demo, temp);
            Playing(demo, seconds);
            PanoramaCpu(demo);
            PanoramaGpu(demo, seconds);
            SoundSync(demo, seconds);
            return Goals.Verdict("video");
        }
        finally
        {
            // Runs before the delete, so that media processes left over after an exception do not
            // keep working on files in the folder.
            MediaProcess.EndAll();
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    // ---- decoding ----

    private static void Decoding(string demo, string temp)
    {
        // A portrait 1080x1920 clip like a phone's own video, and one with alpha at that size like a guide in full resolution.
        var tall = Path.Combine(temp, "tall-1080x1920.mp4");
        // Scaled from the demo guide to exactly 1080x1920; yuva420p keeps the alpha plane, which
        // the decoder then has to deliver as well.
        var tallAlpha = Path.Combine(temp, "tall-alpha-1080x1920.webm");
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=1080x1920:rate=30:duration=6", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-preset", "veryfast", tall);
        Ffmpeg("-i", Path.Combine(demo, "media/guide/guide-heron.webm"), "-c:v", "libvpx-vp9", "-vf", "scale=1080:1920", "-pix_fmt", "yuva420p", "-b:v", "2M", "-auto-alt-ref", "0", "-deadline", "realtime", "-cpu-used", "8", tallAlpha);

        Console.WriteLine("Decoding to RGBA through the ffmpeg pipe, one pass each (wall time, this machine):");
        Console.WriteLine($"{"file",-34} {"size",10} {"fps",5} {"frames",7} {"decoded fps",12} {"x rate",7} {"ms/frame",9} {"of interval",12}  goal");
        foreach (var file in new[]
        {
            Path.Combine(demo, "media/video/heron-sculptor-interview.mp4"),
            Path.Combine(demo, "media/guide/guide-heron.webm"),
            Path.Combine(demo, "media/video360/mill-yard-360.mp4"),
            tall,
            tallAlpha,
        })
        {
            var info = MediaInfo.ProbeAsync(file).GetAwaiter().GetResult();
            // Started after the probe but before the decoder is made, so the decoder's start-up is
            // part of the measured time.
            var clock = Stopwatch.StartNew();
            using var d = new FrameDecoder(file, info, capacity: 8);
            long taken = 0;
            // Finished alone is not enough, as decoded frames may still wait in the queue. It is
            // read before Queued: once decoding has ended nothing more is added, so a count of
            // zero is then final.
            while (!(d.Finished && d.Queued == 0))
            {
                if (d.TryTake(out var f) && f != null)
                {
                    // The pixels go straight back to the decoder and are not looked at, so the
                    // loop times decoding and the pipe, not drawing.
                    d.Recycle(f.Pixels);
                    taken++;
                }
                else Thread.Sleep(0);
            }
            double s = clock.Elapsed.TotalSeconds;
            // For example, 180 frames of a 30 fps clip in 1.5 s are 120 fps, 4 times the rate,
            // 8.33 ms a frame and 0.25 of the 33.33 ms interval. The goal of 0.5 therefore asks
            // for decoding at twice the clip's rate or better. Max keeps the division valid when
            // no frame came out.
            double fps = taken / s, msPer = 1000 * s / Math.Max(1, taken), interval = 1000 / info.FrameRate;
            var name = Path.GetFileName(file);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-34} {info.Width + "x" + info.Height,10} {info.FrameRate,5:0} {taken,7} {fps,12:0.0} {fps / info.FrameRate,7:0.0} {msPer,9:0.00} {msPer / interval,12:0.00}  {Goals.AtMost(name + " decode share of the interval", msPer / interval, 0.5)}"));
        }
        Console.WriteLine();
    }

    // ---- playing in a screen ----

    private static void Playing(string demo, double seconds)
    {
        var standard = Path.Combine(demo, "media/video/heron-sculptor-interview.mp4");
        var pano = Path.Combine(demo, "media/video360/mill-yard-360.mp4");
        // Both videos at both sizes, each in a new host with its own data folder, so no case
        // starts with the state of the one before.
        foreach (var (w, h, file, panorama) in new[] { (540, 960, standard, false), (1080, 1920, standard, false), (540, 960, pano, true), (1080, 1920, pano, true) })
        {
            var data = Directory.CreateTempSubdirectory("kelmoor-video-bench-app-").FullName;
            try
            {
                using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, Width = w, Height = h });
                var runtime = host.Runtime;
                var root = new Node("Canvas").Stretch();
                root.AddComponent(new Canvas());
                var player = new Node("Player", root).AddComponent<VideoPlayer>();
                // Either view shows the player's own texture, so new video frames reach the screen
                // without further calls from the loop.
                if (panorama) new Node("Pano", root).Stretch().AddComponent(new PanoramaView { FieldOfView = 75 }).Texture = player.Texture;
                else new Node("Video", root).Stretch().AddComponent(new RawImage { ScaleMode = ImageScaleMode.Contain }).Texture = player.Texture;
                player.IsLooping = true;
                player.Url = file;
                player.Play();
                using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
                var frameMs = new List<double>();
                long peak = 0;
                var wall = Stopwatch.StartNew();
                double started = -1;
                while (true)
                {
                    // The wait for the next frame's due time stays outside the stopwatch; only the
                    // step and the render are timed.
                    host.WaitForRealTimeFrame();
                    double now = wall.Elapsed.TotalSeconds;
                    var t = Stopwatch.StartNew();
                    host.StepRealTime();
                    if (runtime.NeedsRender) runtime.Render(surface.Canvas, w, h);
                    t.Stop();
                    // The first second of frames shown is unmeasured (the decoder and the first uploads warm up).
                    if (player.FramesShown > 0 && started < 0) started = now + 1;
                    // started lies one second after the first shown frame. If that frame is seen
                    // at 0.4 s, started is 1.4, earlier frames are skipped, and with 5 seconds
                    // asked for the loop ends just after 6.4 s.
                    if (started >= 0 && now < started) continue;
                    if (started >= 0)
                    {
                        frameMs.Add(t.Elapsed.TotalMilliseconds);
                        // Read after the stopwatch has stopped, so it does not add to the frame
                        // time. A new Process object is taken each time because one keeps the
                        // memory figures it first read until it is refreshed.
                        peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
                        if (now - started > seconds) break;
                    }
                    // Bounds the wait for a video that shows nothing: with 5 seconds asked for,
                    // the loop ends after 21 s of wall time.
                    if (now > seconds + 16) break;
                }
                frameMs.Sort();
                // Needs the sorted list; with an even count this takes the upper of the two middle
                // values, index 150 of 300.
                double p50 = frameMs[frameMs.Count / 2], p99 = Goals.Percentile(frameMs, 0.99);
                double shownFps = player.FramesShown / seconds;
                var what = panorama ? "the 2048x1024 25 fps 360° video in a panorama view (CPU fallback)" : "the 640x360 25 fps video full-screen";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Playing {what} at {w}x{h}, real clock, {seconds:0} s: UI frame (logic + Skia draw) median {p50:0.00} ms, p99 {p99:0.00} ms ({Goals.Frames($"playing {(panorama ? "360°" : "video")} at {w}x{h}", w, p99)}), max {frameMs[^1]:0.00} ms; {shownFps:0.0} video frames shown per second; peak working set {peak / 1048576.0:0} MB"));
                player.Stop();
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        Console.WriteLine();
    }

    // ---- panorama ----

    private static void PanoramaCpu(string demo)
    {
        var data = Directory.CreateTempSubdirectory("kelmoor-video-bench-pano-").FullName;
        try
        {
            // No host or window here: the view is drawn by direct calls, so the times hold the CPU
            // rendering alone and no layout or UI step.
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = data });
            var view = new Node("Pano").AddComponent<PanoramaView>();
            view.Texture = Texture.FromFile(Path.Combine(demo, "media/images/pano-kell-bridge.jpg"));
            view.FieldOfView = 75;
            using var canvasBitmap = new SKBitmap(540, 960);
            // Reads the picture once, as a shown view does.
            using (var c = new SKCanvas(canvasBitmap)) view.Draw(c, new SKRect(0, 0, 540, 960), 1);
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            {
                using var target = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
                var ms = new List<double>();
                // The first 60 views are the unmeasured pass of the same turn.
                for (int i = -60; i < 60; i++)
                {
                    // Maps -60..-1 onto 0..59, so the unmeasured pass goes through exactly the
                    // angles that are then timed.
                    int k = i < 0 ? i + 60 : i;
                    // The first angle swings between about -10 and 10 while the second grows by 3
                    // a view, from 0 to 177, so each view samples a different part of the picture.
                    view.SetAngles(10 * MathF.Sin(k / 10f), k * 3f);
                    var t = Stopwatch.StartNew();
                    view.RenderCpu(target);
                    if (i >= 0) ms.Add(t.Elapsed.TotalMilliseconds);
                }
                ms.Sort();
                double p99 = Goals.Percentile(ms, 0.99);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"360° view on the CPU (Skia fallback, bilinear, {Environment.ProcessorCount} cores) at {w}x{h}: median {ms[ms.Count / 2]:0.00} ms, p99 {p99:0.00} ms per view ({Goals.Frames($"360° view on the CPU at {w}x{h}", w, p99)})"));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void PanoramaGpu(string demo, double seconds)
    {
        // High enough for the 1920 pixel window. Without a display the part is skipped with a
        // message and the benchmark goes on.
        using var x = XDisplay.TryStart(1280, 2048, out var reason);
        if (x == null)
        {
            Console.WriteLine("360° view on the GPU: skipped (" + reason + ")");
            return;
        }
        foreach (var size in new[] { "540x960", "1080x1920" })
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, which needs the assembly as
            // its first argument; the program's own executable does not.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(VideoBench).Assembly.Location);
            // The number is written in the invariant culture because the child's Arg parses it
            // that way; 2.5 must not become 2,5 on the way.
            foreach (var a in new[] { "video", "--gpu-child", "--size", size, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--demo", demo }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Name;
            using var p = Process.Start(psi)!;
            // Both pipes must be emptied at once: if errors were read only after the output, a
            // child filling the error pipe would block and neither side would go on.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Console.WriteLine(p.ExitCode == 0 ? output : "360° view on the GPU at " + size + ": failed " + output + err.Result);
        }
    }

    private static int GpuChild(string[] args)
    {
        // "1080x1920" becomes 1080 and 1920; without the option the small size is used, and text
        // that is not a number throws.
        var size = (args.SkipWhile(a => a != "--size").Skip(1).FirstOrDefault() ?? "540x960").Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        double seconds = Arg(args, "--seconds", 5);
        // The folder is required: First throws when the option or its value is absent.
        var demo = args.SkipWhile(a => a != "--demo").Skip(1).First();
        var data = Directory.CreateTempSubdirectory("kelmoor-video-bench-gpu-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = data, Width = w, Height = h });
            using var host = new DesktopHost(runtime, new DesktopHostOptions { Audio = false, Width = w, Height = h });
            var root = new Node("Canvas").Stretch();
            root.AddComponent(new Canvas());
            var view = new Node("Pano", root).Stretch().AddComponent<PanoramaView>();
            view.Texture = Texture.FromFile(Path.Combine(demo, "media/images/pano-kell-bridge.jpg"));
            view.FieldOfView = 75;
            root.AddComponent(new Turn { View = view });
            // Set by the timer thread and read here only after Run has returned.
            long p0 = 0;
            var span = Stopwatch.StartNew();
            bool gpu = false;
            // The |= keeps a yes from any update, so one frame drawn by the GPU layer is enough.
            // With no renderer registered the comparison is false.
            root.AddComponent(new Probe { Check = () => gpu |= runtime.Get<IPanoramaRenderer>()?.Draws(view) == true });
            // Run holds the calling thread until the window closes, so a second thread does the
            // timing. It lets 1.5 s pass unmeasured, notes the frames presented so far, restarts
            // the clock and asks for the close after the given seconds. As a background thread it
            // cannot keep the process alive if Run ends early.
            var timer = new Thread(() =>
            {
                Thread.Sleep(1500);
                p0 = host.Stats.Presented;
                span.Restart();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                host.RequestClose();
            }) { IsBackground = true };
            timer.Start();
            host.Run();
            // Takes off the warm-up frames: 390 presented with 90 before the baseline leaves 300,
            // which over 5 s is 60 frames/s or 16.67 ms each.
            double frames = host.Stats.Presented - p0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"360° view on the GPU (Raylib sphere under the UI, Mesa llvmpipe, Xvfb) at {w}x{h}: {frames / span.Elapsed.TotalSeconds:0.0} presented frames/s while turning, {1000 * span.Elapsed.TotalSeconds / Math.Max(1, frames):0.00} ms per frame; drawn by the GPU layer: {(gpu ? "yes" : "no")}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // ---- sound and picture in step ----

    private static void SoundSync(string demo, double seconds)
    {
        using var x = XDisplay.TryStart(800, 600, out var reason);
        if (x == null)
        {
            Console.WriteLine("Sound sync: skipped (" + reason + ")");
            return;
        }
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(VideoBench).Assembly.Location);
        foreach (var a in new[] { "video", "--av-child", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--demo", demo }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        using var p = Process.Start(psi)!;
        // Read alongside the output, as for the GPU child, so that neither pipe can fill up and
        // stall the child.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Console.WriteLine(p.ExitCode == 0 ? output : "Sound sync: failed " + output + err.Result);
    }

    private static int AvChild(string[] args)
    {
        double seconds = Arg(args, "--seconds", 5);
        var demo = args.SkipWhile(a => a != "--demo").Skip(1).First();
        var data = Directory.CreateTempSubdirectory("kelmoor-video-bench-av-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = data, Width = 540, Height = 960 });
            using var host = new DesktopHost(runtime, new DesktopHostOptions { Audio = true, Width = 540, Height = 960 });
            var root = new Node("Canvas").Stretch();
            root.AddComponent(new Canvas());
            var player = new Node("Player", root).AddComponent<VideoPlayer>();
            new Node("Video", root).Stretch().AddComponent(new RawImage { ScaleMode = ImageScaleMode.Contain }).Texture = player.Texture;
            player.IsLooping = true;
            player.Url = Path.Combine(demo, "media/video/heron-sculptor-interview.mp4");
            player.Play();
            var drifts = new List<double>();
            // Samples once an update, but only while sound plays and after more than 10 shown
            // frames, which leaves the start out. The absolute value makes a picture 20 ms early
            // count like one 20 ms late instead of cancelling it.
            root.AddComponent(new Probe { Check = () => { if (player.Sound is { IsPlaying: true } && player.FramesShown > 10) drifts.Add(Math.Abs(player.AvDrift)); } });
            var timer = new Thread(() =>
            {
                // One second more than asked for, as the player and the window start within this
                // time too.
                Thread.Sleep(TimeSpan.FromSeconds(seconds + 1));
                host.RequestClose();
            }) { IsBackground = true };
            timer.Start();
            host.Run();
            // The sound device opens after the first frame on screen.
            bool audible = runtime.Get<IAudioOutput>()?.IsAudible == true;
            // Run has returned, so no update adds to the list any more and it can be sorted for
            // the median and the maximum.
            drifts.Sort();
            var inv = CultureInfo.InvariantCulture;
            // An empty list is answered first, since the indexes below need at least one value.
            // The p99 index is cut to the last element: 250 drifts give 247, a single one gives 0.
            Console.WriteLine(drifts.Count == 0
                ? "Sound sync: no frames with sound were shown"
                : string.Create(inv, $"Sound sync of the 640x360 video with its AAC track in a window, {(audible ? "on the sound device (PULSE_SERVER=" + Environment.GetEnvironmentVariable("PULSE_SERVER") + ")" : "without a sound device (silent clock)")}: |picture - sound| median {1000 * drifts[drifts.Count / 2]:0.0} ms, p99 {1000 * drifts[Math.Min(drifts.Count - 1, (int)(drifts.Count * 0.99))]:0.0} ms, max {1000 * drifts[^1]:0.0} ms over {drifts.Count} frames"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set where the component is created; Update calls it without a null test.
        /// </summary>
        public Action Check = null!;

        protected override void Update() => Check();
    }

    private sealed class Turn : Component
    {
        public PanoramaView View = null!;

        protected override void Update()
        {
            // The angle follows the clock, 40 for each second, so the turn has the same speed at
            // any frame rate.
            View.SetAngles(0, (float)(Time.UnscaledTime * 40));
            // Asks the runtime to stay awake after each change, so the turn goes on without any
            // input.
            Runtime.Current.RequestWake();
        }
    }

    // ---- helpers ----

    private static void Ffmpeg(params string[] args)
    {
        // The -y comes first so that ffmpeg overwrites an existing file instead of asking.
        using var p = MediaProcess.Ffmpeg(new[] { "-y" }.Concat(args));
        // Output is drained before the wait, as ffmpeg would block on a full pipe and never exit.
        // A failure throws and ends the benchmark, because the decoding table needs both clips.
        p.Output.CopyTo(Stream.Null);
        if (p.WaitAsync().GetAwaiter().GetResult() != 0) throw new InvalidOperationException("ffmpeg failed: " + p.ErrorText);
    }

    private static string DemoFolder()
    {
        // Climbs from the program's folder to the root and takes the first "demo" that has a
        // "media" folder inside; a "demo" without one is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var demo = Path.Combine(dir.FullName, "demo");
            if (Directory.Exists(Path.Combine(demo, "media"))) return demo;
        }
        throw new DirectoryNotFoundException("No demo folder above " + AppContext.BaseDirectory);
    }

    private static double Arg(string[] args, string name, double fallback)
    {
        // Takes the argument right after the name; when the name is absent, stands last or is
        // followed by something that is not a number, the fallback is returned without a message.
        var v = args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        return v != null && double.TryParse(v, CultureInfo.InvariantCulture, out var d) ? d : fallback;
    }
}

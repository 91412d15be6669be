/*
 * Draws animation frames with Skia and pipes them to ffmpeg as it encodes. Each public method
 * supplies a callback that draws the scene at a time in seconds; Feed turns it into a stream of
 * frames, and RawInput tells ffmpeg how to read them. The two MP4 videos share Mp4Async, which
 * adds the sound, while the guide goes straight to ffmpeg without any. Size and frame rate must
 * agree between Feed and RawInput, as the stream carries neither.
 */
using System.Globalization;
using Kelmoor.MediaGen.Drawing;
using Kelmoor.MediaGen.Scenes;
using SkiaSharp;

namespace Kelmoor.MediaGen.Encode;

/// <summary>Videos drawn frame by frame and piped as raw RGBA into ffmpeg.</summary>
public static class Videos
{
    /// <summary>
    /// Invariant culture keeps the decimal point: 5.5 must not reach ffmpeg as "5,5".
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string[] RawInput(int w, int h, int fps) =>
        ["-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{w}x{h}", "-r", fps.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0"];

    /// <summary>
    /// The rate is a float so that i / fps keeps its fraction: frame 30 at 25 fps is 1.2 seconds.
    /// </summary>
    static Func<Stream, Task> Feed(int w, int h, int frames, float fps, Action<SKCanvas, float> draw) => async stream =>
    {
        using var f = new Frames(w, h);
        for (int i = 0; i < frames; i++)
        {
            float t = i / fps;
            var bytes = f.Render(c => draw(c, t));
            // Awaited before the next Render, which overwrites the same byte array.
            await stream.WriteAsync(bytes);
        }
        await stream.FlushAsync();
    };

    /// <summary>H.264 + AAC MP4 with a quiet ambient track from a WAV written beside the work.</summary>
    static async Task Mp4Async(string outPath, int w, int h, int fps, float seconds, int crf, string audioBitrate, ulong seed, bool wind,
        Action<SKCanvas, float> draw, CancellationToken ct)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"kelmoor-mediagen-{Guid.NewGuid():N}.wav");
        try
        {
            Ambience.WriteWav(wav, Ambience.Synthesize(seed, seconds, wind));
            // Halves round to the even number: 4.5 seconds at 25 fps is 112.5 and gives 112
            // frames, while 5.5 seconds gives 138.
            int frames = (int)MathF.Round(seconds * fps);
            string[] args =
            [
                "-y", .. RawInput(w, h, fps), "-i", wav,
                "-map", "0:v", "-map", "1:a",
                "-c:v", "libx264", "-preset", "medium", "-tune", "animation", "-crf", crf.ToString(CultureInfo.InvariantCulture),
                "-pix_fmt", "yuv420p", "-g", (fps * 2).ToString(CultureInfo.InvariantCulture),
                "-c:a", "aac", "-b:a", audioBitrate, "-ac", "1",
                "-t", F(seconds), "-movflags", "+faststart", "-map_metadata", "-1",
                "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact",
                "-f", "mp4", outPath,
            ];
            await Tool.FfmpegAsync(args, Feed(w, h, frames, fps, draw), ct);
        }
        finally
        {
            // Also runs when synthesis or ffmpeg fails; deleting a file that was never created
            // does nothing.
            File.Delete(wav);
        }
    }

    /// <summary>A slow camera pan across a sculpture in its setting.</summary>
    public static Task StandardAsync(string outPath, Profile p, ulong seed, string words, CancellationToken ct)
    {
        var scene = new SculptureScene();
        float seconds = p.VideoSeconds;
        return Mp4Async(outPath, p.VideoWidth, p.VideoHeight, p.Fps, seconds, p.VideoCrf, p.AudioBitrate, seed, wind: false, (c, t) =>
        {
            float u = t / seconds;
            // Smoothstep, slow at both ends: a quarter of the way through, u = 0.25 gives 0.156,
            // so the pan stands at -0.6875 instead of -0.5.
            float eased = u * u * (3 - 2 * u);
            // Pan across and ease in a little, as a hand-held walk past the piece would.
            float zoom = 1.04f + 0.06f * eased;
            // The canvas is reused and Render clears only its pixels, so without Save and Restore
            // the zoom would build up from frame to frame.
            c.Save();
            c.Translate(p.VideoWidth / 2f, p.VideoHeight * 0.55f);
            c.Scale(zoom);
            c.Translate(-p.VideoWidth / 2f, -p.VideoHeight * 0.55f);
            scene.Draw(c, p.VideoWidth, p.VideoHeight, seed, words, new Motion(t, -1f + 2f * eased));
            c.Restore();
        }, ct);
    }

    /// <summary>The equirectangular panorama with clouds drifting over it.</summary>
    public static async Task Panorama360Async(string outPath, Profile p, ulong seed, string words, CancellationToken ct)
    {
        int w = p.Video360Width, h = w / 2;
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        // Sky, clouds and land are each drawn once; frames only move the cloud layer.
        using var sky = Layer(w, h, c => PanoramaScene.DrawSky(c, w, h, rng.Fork("sky"), mood));
        var clouds = PanoramaScene.Clouds(rng.Fork("clouds"), w, h);
        using var cloudLayer = Layer(w, h, c => Sky.DrawClouds(c, clouds, mood, 0, w));
        using var land = Layer(w, h, c => PanoramaScene.DrawLand(c, w, h, rng.Fork("land"), mood, PanoramaScene.KindFor(words)));
        float seconds = p.Video360Seconds;
        float speed = w * 0.012f;
        // Awaited here rather than returned, because the layers are disposed when this method ends
        // and the callback needs them until the last frame.
        await Mp4Async(outPath, w, h, p.Fps, seconds, p.Video360Crf, p.AudioBitrate, seed, wind: true, (c, t) =>
        {
            c.DrawImage(sky, 0, 0);
            // Two copies one width apart let clouds leaving on the right come back on the left. At
            // width 2048 they move about 24.6 pixels a second.
            float x = (t * speed) % w;
            c.DrawImage(cloudLayer, x, 0);
            c.DrawImage(cloudLayer, x - w, 0);
            c.DrawImage(land, 0, 0);
        }, ct);
    }

    /// <summary>
    /// Draws at once, so the callers' Rng forks run in the order written. The transparent ground
    /// lets lower layers show through, and the snapshot outlives its surface.
    /// </summary>
    static SKImage Layer(int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        return surface.Snapshot();
    }

    /// <summary>VP9 WebM with an alpha plane: the guide figure on nothing at all.</summary>
    public static Task GuideAsync(string outPath, Profile p, ulong seed, string words, CancellationToken ct)
    {
        int w = p.GuideWidth, h = p.GuideHeight;
        int frames = (int)MathF.Round(p.GuideSeconds * p.Fps);
        // The yuva420p format carries the alpha plane, and alternate reference frames are turned
        // off because libvpx does not combine them with transparency.
        string[] args =
        [
            "-y", .. RawInput(w, h, p.Fps),
            "-c:v", "libvpx-vp9", "-pix_fmt", "yuva420p", "-b:v", p.GuideBitrate, "-auto-alt-ref", "0",
            "-deadline", "good", "-cpu-used", "4", "-row-mt", "1", "-threads", "4",
            "-an", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact",
            "-f", "webm", outPath,
        ];
        return Tool.FfmpegAsync(args, Feed(w, h, frames, p.Fps, (c, t) => GuideFigure.Draw(c, w, h, seed, words, t)), ct);
    }
}

/*
 * Builds a throwaway content tree on disk for media download tests: JSON lists under
 * content/common, and under media the pictures, sound and video they point to. The constructor
 * makes the folders first, then the JSON, then the media, and ServerOptions hands the folders to a
 * content server. Pictures are drawn anew for each instance, while sound and video are copied from
 * the nested Tools, which has ffmpeg make them on first use and shares them between instances. The
 * /media/ addresses in the JSON, the constructor's file list and the two static path lists have to
 * be kept in step. Dispose deletes the instance's own tree.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kelmoor.ContentServer;
using SkiaSharp;

namespace Kelmoor.Tests.Support;

/// <summary>A small content folder with the media cases that matter, and real media files for it: JPEG and PNG pictures
/// drawn with Skia, MP3 narration and MP4/WebM video made by ffmpeg.</summary>
public sealed class MediaFixture : IDisposable
{
    public MediaFixture()
    {
        Root = Directory.CreateTempSubdirectory("kelmoor-media-").FullName;
        Content = Path.Combine(Root, "content");
        Media = Path.Combine(Root, "media");
        // Has to exist before WriteContent runs, because File.WriteAllText creates no folders;
        // Picture and Copy make theirs as they go.
        Directory.CreateDirectory(Path.Combine(Content, "common"));
        Directory.CreateDirectory(Path.Combine(Root, "web"));
        WriteContent();
        Picture("images/walk-one.jpg", 320, 240, SKColors.Green);
        Picture("images/trail-cover.jpg", 640, 360, SKColors.Orange);
        Picture("images/shared-thumb.jpg", 400, 300, SKColors.Purple);
        Picture("images/x.jpg", 300, 200, SKColors.Red);
        // Shares its base name with images/x.jpg. Cached picture names carry neither source folder
        // nor extension, so both come down to "Images/x", and FirstDownloadPaths lists the .jpg
        // alone.
        Picture("other/x.png", 300, 200, SKColors.Blue);
        Picture("images/stop-a-detail.jpg", 1600, 1200, SKColors.Teal);
        Picture("images/event-main.jpg", 480, 360, SKColors.Brown);
        Picture("images/link-cover.jpg", 480, 360, SKColors.Navy);
        Picture("flags/flag-en.png", 64, 64, SKColors.White);
        Copy(Tools.Mp3, "audio/stop-a-en.mp3");
        Copy(Tools.Webm, "guide/guide-a.webm");
        Copy(Tools.Mp4, "video/std-a.mp4");
        Copy(Tools.Mp4, "video360/pano-b.mp4");
    }

    public string Root { get; }

    public string Content { get; }

    public string Media { get; }

    /// <summary>Files of the content's first download: distinct cache names, with the number of times the content lists each.</summary>
    public static readonly string[] FirstDownloadPaths =
    {
        "images/walk-one.jpg", "images/trail-cover.jpg", "images/shared-thumb.jpg", "guide/guide-a.webm", "video/std-a.mp4",
        "audio/stop-a-en.mp3", "images/stop-a-detail.jpg", "images/x.jpg", "video360/pano-b.mp4", "images/event-main.jpg", "images/link-cover.jpg",
    };

    /// <summary>Cache files the first download leaves under {P}, relative to it.</summary>
    public static readonly string[] CachedFiles =
    {
        "Images/walk-one", "Images/trail-cover", "Images/shared-thumb", "Images/stop-a-detail", "Images/x", "Images/event-main", "Images/link-cover",
        "AudioVideos/guide-a.webm", "AudioVideos/std-a.mp4", "AudioVideos/pano-b.mp4", "AudioVideos/stop-a-en",
    };

    /// <summary>
    /// Builds a new options object on each read, so a test can change one without touching the
    /// next.
    /// </summary>
    public ContentServerOptions ServerOptions => new()
    {
        ContentRoot = Content,
        MediaRoot = Media,
        WebRoot = Path.Combine(Root, "web"),
        EnableAdmin = false,
    };

    public string MediaPath(string relative) => Path.Combine(Media, relative);

    /// <summary>Writes a picture of one colour (with a lighter band, so it is no flat file) as JPEG or PNG by its extension.</summary>
    public string Picture(string relative, int w, int h, SKColor color)
    {
        var path = MediaPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The extension test is case-sensitive, and whatever does not end in ".png" is written as
        // JPEG.
        File.WriteAllBytes(path, Encode(w, h, color, relative.EndsWith(".png") ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg));
        return path;
    }

    /// <summary>
    /// Draws off screen and returns the encoded bytes. The band starts at 45% of the height and is
    /// 10% high: for h = 240 it covers y 108 to 132.
    /// </summary>
    public static byte[] Encode(int w, int h, SKColor color, SKEncodedImageFormat format)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(color);
        // The sum is capped before the cast because a byte would wrap: red 255 + 40 = 295 would
        // become 39. Green, with red 0, gets a band with red 40.
        using (var band = new SKPaint { Color = color.WithAlpha(255).WithRed((byte)Math.Min(255, color.Red + 40)) })
            surface.Canvas.DrawRect(0, h * 0.45f, w, h * 0.1f, band);
        using var image = surface.Snapshot();
        using var data = image.Encode(format, 90);
        // Copies the bytes out of Skia's memory, which is released when the method returns.
        return data.ToArray();
    }

    public void Copy(string source, string relative)
    {
        var path = MediaPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(source, path, true);
    }

    private void WriteContent()
    {
        Write("language.json", """[{ "num": "1", "name": "English", "isocode": "en", "icon": "/media/flags/flag-en.png", "status": "1" }]""");
        Write("menu.json", """[{ "num": "1", "title": "Trails" }]""");
        Write("loadingscreen.json", """[{ "num": "1", "title": "Welcome", "image": "/media/images/walk-one.jpg" }]""");
        Write("trails.json", """[{ "num": "1", "category_name": "Physical", "title": "River walk", "cover_image": "/media/images/trail-cover.jpg" }]""");
        // Stop A and Stop B share a thumbnail, so two references stand for one download. No file
        // is made for guide/clip or, in the events below, audio/none.mp3, and neither appears in
        // FirstDownloadPaths.
        var pois = new JsonArray
        {
            Stop("1", "Stop A", thumbnail: "/media/images/shared-thumb.jpg", guide: "/media/guide/guide-a.webm", standard: "/media/video/std-a.mp4",
                audio: "/media/audio/stop-a-en.mp3", images: ["/media/images/stop-a-detail.jpg", "/media/images/x.jpg"]),
            // The same thumbnail, a guidance video without an extension, and x.png beside x.jpg.
            Stop("2", "Stop B", thumbnail: "/media/images/shared-thumb.jpg", guide: "/media/guide/clip", video360: "/media/video360/pano-b.mp4",
                images: ["/media/other/x.png"]),
        };
        Write("pois.json", pois.ToJsonString());
        Write("events_list.json", """[{ "num": "1", "name": "Fair day", "main_image": "/media/images/event-main.jpg", "audio_url": "/media/audio/none.mp3", "multiple_images": [] }]""");
        Write("local_links.json", """[{ "num": "1", "title": "Mill", "cover_image": "/media/images/link-cover.jpg", "multiple_images": [] }]""");
        Write("master.json", """{ "about_us": "<p>About</p>", "about_app": "App", "share_text": { "share_text": "Share", "share_link": "https://example.org" } }""");
    }

    /// <summary>
    /// Makes one record for pois.json. Arguments left out become empty strings and a null images
    /// becomes an empty array, so each record has the same keys whatever media it has.
    /// </summary>
    private static JsonObject Stop(string num, string name, string thumbnail = "", string guide = "", string standard = "", string video360 = "",
        string audio = "", string[]? images = null)
    {
        var list = new JsonArray();
        int i = 0;
        // The image number is the stop's number with a 1-based counter appended as text: stop "1"
        // gets "11" and "12", stop "2" gets "21".
        foreach (var img in images ?? []) list.Add(new JsonObject { ["num"] = num + (++i), ["images"] = img });
        return new JsonObject
        {
            ["num"] = num,
            ["Name"] = name,
            ["intro_id"] = "1",
            ["thumbnail"] = thumbnail,
            ["transparent_video"] = guide,
            ["standard_video_file_url"] = standard,
            ["video_360_file"] = video360,
            ["audio_file"] = audio,
            ["poi_images"] = list,
        };
    }

    private void Write(string file, string json) => File.WriteAllText(Path.Combine(Content, "common", file), json);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open must not fail the test. A second Dispose
        // is quiet too, since a missing folder also raises an IOException.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>Media made once per test run with ffmpeg.</summary>
    public static class Tools
    {
        /// <summary>
        /// Lazy runs this once even when several threads ask together, and the others wait for it.
        /// A failure is kept as well: if ffmpeg fails, later reads of Mp3, Mp4 or Webm throw the
        /// same exception without trying again.
        /// </summary>
        private static readonly Lazy<string> Dir = new(() =>
        {
            var dir = Directory.CreateTempSubdirectory("kelmoor-ffmpeg-").FullName;
            Ffmpeg("-f", "lavfi", "-i", "sine=frequency=440:duration=1.5", "-c:a", "libmp3lame", "-b:a", "64k", Path.Combine(dir, "a.mp3"));
            // One second at 10 frames per second gives a 10-frame clip, small enough to make and
            // send quickly.
            Ffmpeg("-f", "lavfi", "-i", "testsrc=size=160x90:rate=10", "-t", "1", "-pix_fmt", "yuv420p", Path.Combine(dir, "v.mp4"));
            Ffmpeg("-f", "lavfi", "-i", "testsrc=size=160x90:rate=10", "-t", "1", "-c:v", "libvpx-vp9", "-b:v", "200k", Path.Combine(dir, "g.webm"));
            return dir;
        });

        public static string Mp3 => Path.Combine(Dir.Value, "a.mp3");

        public static string Mp4 => Path.Combine(Dir.Value, "v.mp4");

        public static string Webm => Path.Combine(Dir.Value, "g.webm");

        /// <summary>
        /// Runs ffmpeg to its end and throws with its error text on a non-zero exit code. The
        /// program must be on the PATH, or Process.Start itself throws.
        /// </summary>
        private static void Ffmpeg(params string[] args)
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // ArgumentList passes each argument whole, so a temporary path with spaces needs no
            // quoting. With -nostdin and -y ffmpeg cannot stop to ask a question.
            foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-y" }.Concat(args)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read here.
            // Reading one after the other could hang both processes once the unread pipe filled
            // up.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err.GetAwaiter().GetResult());
        }
    }
}

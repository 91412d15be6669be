/*
 * Inspects finished media files for the tests by running ffprobe and ffmpeg through Tool. RunAsync
 * turns ffprobe's JSON into records, while FirstFrameRgbaAsync has ffmpeg write one raw frame to a
 * scratch file, reads it back and deletes it.
 */
using System.Text.Json;
using Kelmoor.MediaGen.Encode;

namespace Kelmoor.MediaGen.Tests;

/// <summary>What ffprobe says about a file, and raw frames decoded by ffmpeg.</summary>
public static class Probe
{
    /// <summary>
    /// A property that ffprobe does not report becomes 0, or null for PixFmt, so an audio stream
    /// has no width and a zero BitRate can mean unknown.
    /// </summary>
    public sealed record Stream(string CodecType, string CodecName, int Width, int Height, string? PixFmt, int Channels, long BitRate);

    public sealed record Info(IReadOnlyList<Stream> Streams, double Duration);

    public static async Task<Info> RunAsync(string path)
    {
        var json = await Tool.RunAsync("ffprobe",
            ["-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height,pix_fmt,channels,bit_rate:format=duration", "-of", "json", path]);
        using var doc = JsonDocument.Parse(json);
        // ToList reads all values now; a lazy query would touch the JsonDocument after it was
        // disposed. The bit rate arrives as a JSON string, hence the parse.
        var streams = doc.RootElement.GetProperty("streams").EnumerateArray().Select(s => new Stream(
            s.GetProperty("codec_type").GetString()!,
            s.GetProperty("codec_name").GetString()!,
            s.TryGetProperty("width", out var w) ? w.GetInt32() : 0,
            s.TryGetProperty("height", out var h) ? h.GetInt32() : 0,
            s.TryGetProperty("pix_fmt", out var p) ? p.GetString() : null,
            s.TryGetProperty("channels", out var c) ? c.GetInt32() : 0,
            s.TryGetProperty("bit_rate", out var b) && long.TryParse(b.GetString(), out var br) ? br : 0)).ToList();
        // The duration is text with a decimal point, which a culture that uses commas would
        // misread.
        var duration = double.Parse(doc.RootElement.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        return new Info(streams, duration);
    }

    /// <summary>The first frame as straight RGBA; VP9 is read with libvpx so that its alpha plane survives.</summary>
    public static async Task<byte[]> FirstFrameRgbaAsync(string path, bool vp9)
    {
        var output = Path.Combine(Path.GetTempPath(), $"mediagen-frame-{Guid.NewGuid():N}.rgba");
        try
        {
            var args = new List<string> { "-y" };
            // ffmpeg applies a codec option to the file that follows it, so the decoder must be
            // named before -i.
            if (vp9) args.AddRange(["-c:v", "libvpx-vp9"]);
            args.AddRange(["-i", path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", output]);
            await Tool.FfmpegAsync(args);
            return await File.ReadAllBytesAsync(output);
        }
        finally
        {
            // Deleting a file that was never created does not throw, so an ffmpeg failure still
            // reaches the caller.
            File.Delete(output);
        }
    }
}

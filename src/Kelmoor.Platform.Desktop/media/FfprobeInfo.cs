/*
 * Runs ffprobe on a path or address and turns its JSON report into a MediaInfo. ProbeAsync starts
 * the child, reads its whole output under a deadline, checks the exit code and hands the text to
 * Parse, which can also be used alone. Parse picks one video stream and fills each value from the
 * best source present. The small readers below it return null or 0 for a missing or unreadable
 * value, and Parse takes that as the cue to try the next source.
 */
using System.Globalization;
using System.Text.Json;

namespace Kelmoor.Platform.Desktop.Media;

/// <summary>What ffprobe says of a media file or address: picture size, rate and length, alpha, sound.</summary>
public static class FfprobeInfo
{
    /// <summary>Seconds an address may take to answer the probe.</summary>
    public const int ProbeTimeoutSeconds = 15;

    /// <summary>Probes a local path or an http(s) address; throws <see cref="InvalidDataException"/> when there is no video stream or the probe fails.</summary>
    public static async Task<MediaInfo> ProbeAsync(string input, CancellationToken token = default)
    {
        var args = new List<string> { "-of", "json", "-show_streams", "-show_format" };
        // ffmpeg's rw_timeout counts microseconds, so 15 s is passed as 15000000.
        if (MediaInfo.IsRemote(input)) args.AddRange(["-rw_timeout", (ProbeTimeoutSeconds * 1_000_000).ToString(CultureInfo.InvariantCulture)]);
        args.Add(input);
        using var probe = MediaProcess.Ffprobe(args);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        // Set 5 s beyond ffprobe's own network limit, so a silent address normally ends with
        // ffprobe's error text first; this deadline covers local files too.
        timeout.CancelAfter(TimeSpan.FromSeconds(ProbeTimeoutSeconds + 5));
        string json;
        try
        {
            using var reader = new StreamReader(probe.Output);
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            json = await reader.ReadToEndAsync(timeout.Token).ConfigureAwait(false);
            await probe.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new InvalidDataException("The video did not answer within " + ProbeTimeoutSeconds + " s: " + input);
        }
        if (probe.ExitCode != 0) throw new InvalidDataException(Describe(probe.ErrorText, input));
        return Parse(json) ?? throw new InvalidDataException("No video stream in " + input);
    }

    private static string Describe(string error, string input) =>
        (string.IsNullOrWhiteSpace(error) ? "The video could not be opened" : error) + " (" + input + ")";

    /// <summary>Reads ffprobe's JSON; null when it names no video stream.</summary>
    public static MediaInfo? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (!root.TryGetProperty("streams", out var streams)) return null;
        JsonElement? video = null;
        bool audio = false;
        foreach (var s in streams.EnumerateArray())
        {
            var type = Str(s, "codec_type");
            // Cover art is listed as a video stream too, so it is passed over; the first real one
            // wins.
            if (type == "video" && video == null && !IsAttachedPicture(s)) video = s;
            if (type == "audio") audio = true;
        }
        if (video is not { } v) return null;
        int w = Int(v, "width"), h = Int(v, "height");
        if (w <= 0 || h <= 0) return null;
        double rate = Rate(Str(v, "avg_frame_rate"));
        if (rate <= 0) rate = Rate(Str(v, "r_frame_rate"));
        if (rate <= 0) rate = 25;
        double duration = Double(Str(v, "duration"));
        if (duration <= 0 && v.TryGetProperty("tags", out var tags)) duration = TagDuration(Str(tags, "DURATION"));
        if (duration <= 0 && root.TryGetProperty("format", out var format)) duration = Double(Str(format, "duration"));
        // Without a stored count the length gives an estimate: 10.01 s at 30000/1001 is 300
        // frames. An unknown length gives 0.
        long frames = long.TryParse(Str(v, "nb_frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : (long)Math.Round(duration * rate);
        // VP9 in WebM keeps its alpha outside the main picture, so pix_fmt may show none and only
        // the tag tells; FrameDecoder chooses its VP9 decoder by this flag.
        bool alpha = Str(v, "pix_fmt")?.StartsWith("yuva", StringComparison.Ordinal) == true
            || (v.TryGetProperty("tags", out var t) && (Str(t, "alpha_mode") ?? Str(t, "ALPHA_MODE")) == "1");
        return new MediaInfo(w, h, rate, frames, duration, alpha, audio, Str(v, "codec_name") ?? "");
    }

    private static bool IsAttachedPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;

    /// <summary>
    /// Numbers come back as their JSON text, so callers needn't care whether a value was quoted.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) ? p.ValueKind == JsonValueKind.String ? p.GetString() : p.ToString() : null;

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number ? p.GetInt32() : 0;

    private static double Double(string? s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>
    /// Reads a fraction such as "30000/1001" (about 29.97) or a plain number; "0/0" gives 0,
    /// meaning unknown.
    /// </summary>
    private static double Rate(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        var parts = s.Split('/');
        if (parts.Length != 2) return Double(s);
        double num = Double(parts[0]), den = Double(parts[1]);
        return den > 0 ? num / den : 0;
    }

    /// <summary>
    /// TimeSpan takes at most seven decimals, so "00:00:10.010000000" is cut to 16 characters,
    /// "00:00:10.0100000", and gives 10.01.
    /// </summary>
    private static double TagDuration(string? s) =>
        TimeSpan.TryParse(s?.Length > 16 ? s[..16] : s, CultureInfo.InvariantCulture, out var t) ? t.TotalSeconds : 0;
}

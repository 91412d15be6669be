namespace Kelmoor.Platform.Desktop.Media;

/// <summary>Fills a <see cref="PcmBuffer"/> from an ffmpeg child on a worker thread while it plays: a narration clip (its MPEG
/// bytes written to a private temporary file) or the sound track of a video file or address. A tempo other than 1 goes
/// through ffmpeg's atempo filter.</summary>
public static class FfmpegSound
{
    /// <summary>Decodes encoded sound bytes (MP3) into the buffer.</summary>
    public static void Decode(PcmBuffer target, ReadOnlyMemory<byte> encoded) => Start(target, () =>
    {
        var temp = Path.Combine(Path.GetTempPath(), "kelmoor-pcm-" + Guid.NewGuid().ToString("N") + ".mp3");
        // ffmpeg reads the clip from a private temporary file: its stdin stays closed (-nostdin) like every child's.
        File.WriteAllBytes(temp, encoded.ToArray());
        return temp;
    }, deleteInput: true);

    /// <summary>Decodes the sound track of a media file or address into the buffer.</summary>
    public static void DecodeTrack(PcmBuffer target, string input) => Start(target, () => input, deleteInput: false);

    // The child starts on the decoding thread: writing the clip out and starting a process take milliseconds a frame can't spare.
    private static void Start(PcmBuffer target, Func<string> input, bool deleteInput)
    {
        var thread = new Thread(() => Run(target, input, deleteInput)) { IsBackground = true, Name = "sound decode" };
        thread.Start();
    }

    private static void Run(PcmBuffer target, Func<string> makeInput, bool deleteInput)
    {
        string? input = null;
        MediaProcess? process = null;
        string? error = null;
        try
        {
            input = makeInput();
            target.Reserve((long)(target.ExpectedSeconds * PcmBuffer.SampleRate * PcmBuffer.Channels) + PcmBuffer.SampleRate * PcmBuffer.Channels / 4);
            var args = new List<string>();
            if (MediaInfo.IsRemote(input)) args.AddRange(["-rw_timeout", "15000000"]);
            args.AddRange(["-i", input, "-vn", "-sn", "-dn"]);
            if (target.Tempo != 1f) args.AddRange(["-af", "atempo=" + target.Tempo.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)]);
            args.AddRange(["-f", "s16le", "-acodec", "pcm_s16le", "-ac", "2", "-ar", PcmBuffer.SampleRate.ToString(), "pipe:1"]);
            if (!target.IsDisposed)
            {
                var started = MediaProcess.Ffmpeg(args);
                if (target.Attach(started)) process = started;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        finally
        {
            if (process == null)
            {
                target.Finish(error);
                if (deleteInput && input != null) TryDelete(input);
            }
        }
        if (process != null) Fill(target, process, deleteInput ? input : null);
    }

    private static void Fill(PcmBuffer target, MediaProcess process, string? deleteAfter)
    {
        var chunk = new byte[16384];
        int carry = 0;
        const int frameBytes = PcmBuffer.Channels * 2;
        string? error = null;
        try
        {
            var s = process.Output;
            while (true)
            {
                int n;
                try { n = s.Read(chunk, carry, chunk.Length - carry); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { break; }
                if (n <= 0) break;
                n += carry;
                int frames = n / frameBytes;
                target.Append(chunk.AsSpan(0, frames * frameBytes));
                carry = n - frames * frameBytes;
                if (carry > 0) Array.Copy(chunk, frames * frameBytes, chunk, 0, carry);
                Runtime.TryCurrent?.RequestWake();
            }
#pragma warning disable RS0030 // The sound thread's own wait for its process, never the main thread's.
            if (!process.HasExited) process.WaitAsync().Wait(5000);
#pragma warning restore RS0030
            if (process.ExitCode is { } code && code != 0 && target.Frames == 0) error = process.ErrorText is { Length: > 0 } t ? t : "The sound could not be decoded.";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or AggregateException or ObjectDisposedException)
        {
            error = e.Message;
        }
        finally
        {
            target.Finish(error);
            process.Dispose();
            if (deleteAfter != null) TryDelete(deleteAfter);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

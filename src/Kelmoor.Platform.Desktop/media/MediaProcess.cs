using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Kelmoor.Platform.Desktop.Media;

/// <summary>
/// One ffmpeg or ffprobe child process: started with an argument list (never a shell) and <c>-nostdin</c>,
/// stderr always drained (its last lines are kept for error messages), ended with its whole tree on
/// <see cref="Dispose"/>. Every live child is counted, and any left when the process exits is ended.
/// </summary>
public sealed class MediaProcess : IDisposable
{
    private static readonly ConcurrentDictionary<MediaProcess, byte> Live = new();
    private readonly Process _process;
    private readonly AppScope _scope;
    private readonly CancellationTokenRegistration _ending;
    private readonly Queue<string> _errors = new();
    private readonly Task _stderr;
    private int _disposed;

    static MediaProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    private MediaProcess(string tool, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        _process = new Process { StartInfo = info };
        try
        {
            if (!_process.Start()) throw new InvalidOperationException(tool + " did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            _process.Dispose();
            throw new InvalidOperationException(tool + " could not be started (is it installed?): " + e.Message, e);
        }
        // Each app counts and ends its own children: a test's app never ends another's.
        _scope = AppScope.Current;
        _scope.Get<Started>().Add(_process.Id);
        Live[this] = 0;
        Output = _process.StandardOutput.BaseStream;
        _stderr = Task.Run(DrainErrors);
        // Last, once every field is set: an app that has already ended ends its new child at once, here.
        _ending = _scope.Runtime?.Ending.Register(Dispose) ?? default;
    }

    /// <summary>This app's children now running (started and not yet ended or disposed).</summary>
    public static int RunningCount => Live.Keys.Count(p => p._scope == AppScope.Current && !p.HasExited);

    /// <summary>Process ids of every child this app started, oldest first (tests look them up to see that none is left).</summary>
    public static IReadOnlyList<int> StartedIds => AppScope.Current.Get<Started>().Ids;

    private sealed class Started
    {
        private readonly List<int> _ids = new();

        public void Add(int id)
        {
            lock (_ids) _ids.Add(id);
        }

        public IReadOnlyList<int> Ids
        {
            get
            {
                lock (_ids) return _ids.ToArray();
            }
        }
    }

    /// <summary>The ffmpeg command (a setting may point elsewhere).</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    public static string FfprobePath { get; set; } = "ffprobe";

    /// <summary>Starts ffmpeg with <c>-nostdin -hide_banner -loglevel error</c> before the given arguments.</summary>
    public static MediaProcess Ffmpeg(IEnumerable<string> args) =>
        new(FfmpegPath, new[] { "-nostdin", "-hide_banner", "-loglevel", "error" }.Concat(args));

    public static MediaProcess Ffprobe(IEnumerable<string> args) =>
        new(FfprobePath, new[] { "-hide_banner", "-loglevel", "error" }.Concat(args));

    /// <summary>The child's standard output.</summary>
    public Stream Output { get; }

    public int Id => _process.Id;

    public bool HasExited
    {
        get
        {
            try { return _process.HasExited; }
            catch (InvalidOperationException) { return true; }
        }
    }

    public int? ExitCode => HasExited ? SafeExitCode() : null;

    /// <summary>The last lines the child wrote to stderr.</summary>
    public string ErrorText
    {
        get
        {
            lock (_errors) return string.Join(" ", _errors).Trim();
        }
    }

    /// <summary>Waits for the child to end and for its stderr to be read.</summary>
    public async Task<int> WaitAsync(CancellationToken token = default)
    {
        await _process.WaitForExitAsync(token).ConfigureAwait(false);
        await _stderr.ConfigureAwait(false);
        return SafeExitCode();
    }

    private int SafeExitCode()
    {
        try { return _process.ExitCode; }
        catch (InvalidOperationException) { return -1; }
    }

    private async Task DrainErrors()
    {
        try
        {
            var reader = _process.StandardError;
            string? line;
            while ((line = await reader.ReadLineAsync().ConfigureAwait(false)) != null)
            {
                lock (_errors)
                {
                    _errors.Enqueue(line);
                    while (_errors.Count > 8) _errors.Dequeue();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    /// <summary>Ends the child (and anything it started) and releases it; safe to call twice and from any thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(2000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        try { Output.Dispose(); }
        catch (IOException) { }
        Live.TryRemove(this, out _);
        _ending.Dispose();
        _process.Dispose();
    }

    /// <summary>Ends every child still running (the process is quitting).</summary>
    public static void EndAll()
    {
        foreach (var p in Live.Keys.ToArray()) p.Dispose();
    }

    /// <summary>Reads exactly <paramref name="buffer"/>.Length bytes; false at the end of the stream (a partial read counts as the end).</summary>
    public static bool ReadExactly(Stream s, Span<byte> buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n;
            try { n = s.Read(buffer[got..]); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { return false; }
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    public override string ToString()
    {
        var sb = new StringBuilder(_process.StartInfo.FileName);
        foreach (var a in _process.StartInfo.ArgumentList) sb.Append(' ').Append(a);
        return sb.ToString();
    }
}

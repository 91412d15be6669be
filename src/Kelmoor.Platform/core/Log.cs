namespace Kelmoor.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>A condition that should have held did not.</summary>
    Assert,

    /// <summary>An exception that was caught and reported.</summary>
    Exception,
}

/// <summary>A log listener: message, stack trace, level.</summary>
public delegate void LogListener(string message, string stackTrace, LogLevel level);

/// <summary>The runtime log.</summary>
public static class Log
{
    private static readonly object Gate = new();

    private sealed class Listeners
    {
        public LogListener? Received;
    }

    /// <summary>Raised for every entry of this app (each app in the process hears its own), on the thread that wrote it.</summary>
    public static event LogListener? MessageReceived
    {
        add
        {
            var l = AppScope.Current.Get<Listeners>();
            lock (l) l.Received += value;
        }
        remove
        {
            var l = AppScope.Current.Get<Listeners>();
            lock (l) l.Received -= value;
        }
    }

    /// <summary>Also echo entries to standard error (the hosts turn this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Longest message echoed to the console in full.</summary>
    public static int EchoLimit { get; set; } = 400;

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Info);

    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Warning);

    public static void Error(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Error);

    public static void Exception(Exception e) => Write(e.GetType().Name + ": " + e.Message, LogLevel.Exception, TrimStackTrace(e.StackTrace ?? ""));

    /// <summary>Writes an assert entry when the condition does not hold.</summary>
    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(message?.ToString() ?? "Assertion failed", LogLevel.Assert);
    }

    /// <summary>Frames kept of a stack trace; the rest is summed up in one line.</summary>
    public const int StackFrames = 8;

    /// <summary>Writes an entry; errors and exceptions carry the caller's stack trace (trimmed) when none is given, the others none.</summary>
    public static void Write(string message, LogLevel level, string? stackTrace = null)
    {
        stackTrace ??= HasStackTrace(level) ? TrimStackTrace(Environment.StackTrace) : "";
        if (EchoToConsole && level >= ConsoleLevel)
        {
            // Whole server replies are logged; the terminal gets their start, listeners get everything.
            var plain = ForConsole(message);
            var shown = plain.Length > EchoLimit ? plain[..EchoLimit] + $" … ({plain.Length - EchoLimit} more characters)" : plain;
            lock (Gate) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {shown}");
        }
        AppScope.Current.Get<Listeners>().Received?.Invoke(message, stackTrace, level);
    }

    /// <summary>Only errors and exceptions keep a stack trace: the others would bloat the record for nothing.</summary>
    public static bool HasStackTrace(LogLevel level) => level is LogLevel.Error or LogLevel.Exception;

    /// <summary>The first frames of a stack trace, without the frames of the log itself; a long trace ends in a count of what was left out.</summary>
    public static string TrimStackTrace(string stackTrace)
    {
        var frames = stackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SkipWhile(f => f.StartsWith("at System.Environment.", StringComparison.Ordinal) || f.StartsWith("at Kelmoor.Platform.Log.", StringComparison.Ordinal))
            .ToList();
        if (frames.Count <= StackFrames) return string.Join("\n", frames);
        return string.Join("\n", frames.Take(StackFrames)) + "\n… " + (frames.Count - StackFrames) + " more frames";
    }

    /// <summary>
    /// A message as the terminal shows it: without its colour and style markup (listeners such as the log viewer keep
    /// it), and with the data folder's paths, which the app's logs write with backslashes, in this system's form.
    /// </summary>
    public static string ForConsole(string message)
    {
        var text = RichText.Strip(message);
        if (Path.DirectorySeparatorChar != '/' || Runtime.TryCurrent?.PersistentDataPath is not { Length: > 1 } data) return text;
        var written = data.Replace('/', '\\');
        for (int at = text.IndexOf(written, StringComparison.Ordinal); at >= 0; at = text.IndexOf(written, at + 1, StringComparison.Ordinal))
        {
            int end = at;
            while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
            text = string.Concat(text.AsSpan(0, at), text.AsSpan(at, end - at).ToString().Replace('\\', '/'), text.AsSpan(end));
        }
        return text;
    }
}

namespace Kelmoor.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A log listener: message, stack trace, level.</summary>
public delegate void LogListener(string message, string stackTrace, LogLevel level);

/// <summary>The runtime log.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public static event LogListener? MessageReceived;

    /// <summary>Also echo entries to standard error (the hosts turn this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Longest message echoed to the console in full.</summary>
    public static int EchoLimit { get; set; } = 400;

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Info);

    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Warning);

    public static void Error(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Error);

    public static void Exception(Exception e) => Write(e.GetType().Name + ": " + e.Message, LogLevel.Error, e.StackTrace ?? "");

    public static void Write(string message, LogLevel level, string? stackTrace = null)
    {
        stackTrace ??= level == LogLevel.Error ? Environment.StackTrace : "";
        if (EchoToConsole && level >= ConsoleLevel)
        {
            // Whole server replies are logged; the terminal gets their start, listeners get everything.
            var shown = message.Length > EchoLimit ? message[..EchoLimit] + $" … ({message.Length - EchoLimit} more characters)" : message;
            lock (Gate) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {shown}");
        }
        MessageReceived?.Invoke(message, stackTrace, level);
    }
}

using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Whether the content server's latest answer was a server error (5xx): then the server, not the visitor's connection, is
/// what the popups blame.</summary>
public sealed class ServerTrouble
{
    /// <summary>The status line of the latest reply when it was a server error; none after any other reply or failure.</summary>
    public string? LastServerError { get; private set; }

    /// <summary>The running app's record; none outside an app.</summary>
    public static ServerTrouble? Current
    {
        get
        {
            var runtime = Runtime.TryCurrent;
            if (runtime == null) return null;
            var t = runtime.Get<ServerTrouble>();
            if (t == null) runtime.Register(t = new ServerTrouble());
            return t;
        }
    }

    /// <summary>True when the server's latest answer was a server error.</summary>
    public static bool ServerFailing => Current?.LastServerError != null;

    internal static void Note(HttpReply reply)
    {
        var t = Current;
        if (t == null) return;
        t.LastServerError = reply.Error.StartsWith("HTTP/1.1 5", StringComparison.Ordinal) ? reply.Error : null;
    }
}

namespace Kelmoor.Platform;

/// <summary>Checks addresses before they leave the app: only absolute http, https, tel and mailto addresses pass.</summary>
public static class LinkAddress
{
    private static readonly string[] AllowedSchemes = { "http", "https", "tel", "mailto" };

    // Characters a well-formed address never carries raw (RFC 3986 excludes them); they are also the ones
    // that change what a command line does if an address ever reaches a shell.
    private const string Forbidden = "\"<>\\^`{|}";

    /// <summary>The address in its normalised form, or null with the reason it was refused.</summary>
    public static string? Check(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return null;
        }
        var text = url.Trim();
        if (text.StartsWith("tel:", StringComparison.OrdinalIgnoreCase))
        {
            // Phone numbers are written with spaces; the dialler takes them without.
            text = "tel:" + string.Concat(text[4..].Where(c => c != ' '));
        }
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it contains a space or control character";
                return null;
            }
            if (Forbidden.Contains(c))
            {
                reason = $"it contains the character {c}";
                return null;
            }
        }
        if (text.Contains("$(", StringComparison.Ordinal))
        {
            reason = "it contains a command substitution";
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return null;
        }
        var scheme = uri.Scheme.ToLowerInvariant();
        if (!AllowedSchemes.Contains(scheme))
        {
            reason = $"the scheme {scheme}: is not allowed";
            return null;
        }
        switch (scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(uri.Host))
                {
                    reason = "it names no host";
                    return null;
                }
                // A file path on Unix parses as an absolute file: address, never as http; still, the
                // address must start with its scheme rather than being something Uri guessed.
                if (!text.StartsWith(scheme + "://", StringComparison.OrdinalIgnoreCase))
                {
                    reason = "it is not an absolute web address";
                    return null;
                }
                return uri.AbsoluteUri;
            case "tel":
                var number = text[4..];
                if (number.Length == 0 || !number.All(c => char.IsAsciiDigit(c) || "+-.()#*;=,".Contains(c)) || !number.Any(char.IsAsciiDigit))
                {
                    reason = "it is not a telephone number";
                    return null;
                }
                return "tel:" + number;
            default:
                if (text.Length <= "mailto:".Length)
                {
                    reason = "it names no recipient";
                    return null;
                }
                return uri.OriginalString;
        }
    }

    /// <summary>A mailto: address with the subject and body percent-encoded.</summary>
    public static string MailTo(string recipient, string subject, string body)
    {
        var parts = new List<string>();
        if (subject.Length > 0) parts.Add("subject=" + Uri.EscapeDataString(subject));
        if (body.Length > 0) parts.Add("body=" + Uri.EscapeDataString(body.Replace("\r\n", "\n").Replace("\n", "\r\n")));
        return "mailto:" + Uri.EscapeDataString(recipient).Replace("%40", "@") + (parts.Count > 0 ? "?" + string.Join("&", parts) : "");
    }
}

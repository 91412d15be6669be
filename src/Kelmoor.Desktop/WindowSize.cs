/*
 * Parses and prints a window size as WxH text; TryParse reads back what ToString writes when both
 * sides lie between 160 and 8192.
 */
using System.Globalization;

namespace Kelmoor.Desktop;

/// <summary>A window size given as WxH, such as 540x960.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(540, 960);

    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        var parts = (text ?? "").Trim().ToLowerInvariant().Split('x');
        // Digits only: "+540x960" and "540 x960" fail, while " 540X960 " passes once trimmed and
        // lowercased.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 160 || h < 160 || w > 8192 || h > 8192)
        {
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Something that draws text at the visitor's text size and has to follow a change of it at once.</summary>
public interface ITextSizeListener
{
    void OnTextSizeChanged();
}

/// <summary>
/// The visitor's text size: every text of the type scale is drawn at this share of its design size. Kept in the
/// preferences under "TextSize" as a percentage (100, 115 or 130).
/// </summary>
public static class TextSize
{
    public const string PrefKey = "TextSize";

    /// <summary>The sizes the visitor can choose, in percent.</summary>
    public static readonly IReadOnlyList<int> Choices = new[] { 100, 115, 130 };

    /// <summary>The chosen size in percent; an absent or unknown stored value reads as 100.</summary>
    public static int Percent
    {
        get
        {
            if (Runtime.TryCurrent == null) return 100;
            int stored = Prefs.GetInt(PrefKey, 100);
            return Choices.Contains(stored) ? stored : 100;
        }
    }

    /// <summary>The factor text sizes are multiplied by.</summary>
    public static float Factor => Percent / 100f;

    /// <summary>Stores a new size and restyles every text of the running app at once; returns false for a size that is not offered.</summary>
    public static bool Set(int percent)
    {
        if (!Choices.Contains(percent)) return false;
        bool changed = percent != Percent;
        Prefs.SetInt(PrefKey, percent);
        Prefs.Save();
        if (!changed) return true;
        Log.Info("Text size : " + percent + "%");
        // Hidden screens too: they must not show stale sizes when they come back. Texts first, so boxes sized
        // from their texts measure the new sizes.
        var listeners = Runtime.Current.AllRoots().ToArray()
            .SelectMany(root => root.GetComponentsInChildren<ITextSizeListener>(includeInactive: true))
            .Where(l => l is not Component { IsDestroyed: true })
            .OrderBy(l => l is MyText ? 0 : 1)
            .ToList();
        foreach (var listener in listeners)
        {
            try { listener.OnTextSizeChanged(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        return true;
    }

    /// <summary>Height of this many lines of a text type at the chosen text size (room a fixed box keeps for them).</summary>
    public static float LinesHeight(TextType type, int lines)
    {
        var probe = new Text();
        MyText.Apply(probe, Scale(Theme.Style(type), Factor));
        return probe.LinesHeight(lines);
    }

    /// <summary>A style of the type scale at the chosen text size.</summary>
    public static TextProperty Scale(TextProperty style, float factor)
    {
        if (factor == 1f) return style;
        style.size = (int)MathF.Round(style.size * factor);
        style.minSize = (int)MathF.Round(style.minSize * factor);
        style.maxSize = (int)MathF.Round(style.maxSize * factor);
        return style;
    }
}

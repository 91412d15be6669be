namespace Kelmoor.Platform;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>The display (on the desktop, the window): size in pixels, safe area, orientation.</summary>
public static class Display
{
    private static DisplayState D => Runtime.Current.DisplayState;

    public static int Width => D.Width;

    public static int Height => D.Height;

    public static int RefreshRate => D.RefreshRate;

    /// <summary>Safe area in pixels, origin bottom left.</summary>
    public static Rect SafeArea => D.SafeArea ?? new Rect(0, 0, D.Width, D.Height);

    /// <summary>The orientation in force; setting it asks the host to turn the window.</summary>
    public static ScreenOrientation Orientation
    {
        get => D.Orientation;
        set => D.RequestOrientation(value);
    }

    /// <summary>The orientation the display actually shows (never AutoRotation); where the host turns the app's column instead of
    /// the window, the column's.</summary>
    public static ScreenOrientation CurrentOrientation
    {
        get
        {
            if (!D.TurnsColumn) return D.Width > D.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
            var column = Runtime.Current.RootPixelRect;
            return column.Width > column.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        }
    }

    public static bool AutorotateToPortrait { get => D.AutoPortrait; set => D.AutoPortrait = value; }

    public static bool AutorotateToPortraitUpsideDown { get => D.AutoPortraitUpsideDown; set => D.AutoPortraitUpsideDown = value; }

    public static bool AutorotateToLandscapeLeft { get => D.AutoLandscapeLeft; set => D.AutoLandscapeLeft = value; }

    public static bool AutorotateToLandscapeRight { get => D.AutoLandscapeRight; set => D.AutoLandscapeRight = value; }
}

public sealed class DisplayState
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public int RefreshRate { get; set; } = 60;
    public Rect? SafeArea { get; set; }
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    public bool AutoPortrait { get; set; } = true;
    public bool AutoPortraitUpsideDown { get; set; } = true;
    public bool AutoLandscapeLeft { get; set; } = true;
    public bool AutoLandscapeRight { get; set; } = true;

    /// <summary>The host turns the window when this is raised.</summary>
    public event Action<ScreenOrientation>? OrientationRequested;

    public event Action? SizeChanged;

    /// <summary>Set by a host whose window belongs to the visitor (a desktop): an orientation request turns the app's column inside
    /// the window, never the window. Portrait keeps the column at its narrow shape; landscape lets it fill the window.</summary>
    public bool TurnsColumn { get; set; }

    /// <summary>Where the host turns the column: true while the column is turned to landscape.</summary>
    public bool ColumnLandscape { get; private set; }

    public void RequestOrientation(ScreenOrientation o)
    {
        Orientation = o;
        if (TurnsColumn && o != ScreenOrientation.AutoRotation)
        {
            bool landscape = o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            if (landscape != ColumnLandscape)
            {
                ColumnLandscape = landscape;
                SizeChanged?.Invoke();
            }
        }
        OrientationRequested?.Invoke(o);
    }

    /// <summary>Called by the host when the window's pixel size changes.</summary>
    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SizeChanged?.Invoke();
    }
}

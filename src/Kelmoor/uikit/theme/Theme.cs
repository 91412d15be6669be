using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The one look every screen shares: colours, type scale, spacing, shapes and motion, in design units of the 1080×1920 canvas.</summary>
public static partial class Theme
{
    // ---- colour ----

    /// <summary>Deep moss green: header, selected items, primary buttons.</summary>
    public static readonly Color Primary = Color.FromHex("#1E5A4C");

    /// <summary>The primary colour pressed (darker).</summary>
    public static readonly Color PrimaryPressed = Color.FromHex("#16463B");

    /// <summary>Warm heather: markers, progress, highlights.</summary>
    public static readonly Color Accent = Color.FromHex("#C8553D");

    public static readonly Color Background = Color.FromHex("#F6F4EF");

    /// <summary>Cards, sheets, popups.</summary>
    public static readonly Color Surface = Color.FromHex("#FFFFFF");

    public static readonly Color TextColor = Color.FromHex("#1D2321");

    public static readonly Color TextSecondary = Color.FromHex("#5C6663");

    /// <summary>Text and icons on the primary colour.</summary>
    public static readonly Color OnPrimary = Color.FromHex("#FFFFFF");

    public static readonly Color Divider = Color.FromHex("#E2DED6");

    public static readonly Color Right = Color.FromHex("#2E8B57");

    public static readonly Color Wrong = Color.FromHex("#C0392B");

    /// <summary>Behind popups and the loading overlay.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.5f);

    /// <summary>The soft tint a picture frame keeps while loading or when the picture failed.</summary>
    public static readonly Color Placeholder = Color.FromHex("#E9E5DC");

    /// <summary>Beside the app's portrait column in a window wider than a phone.</summary>
    public static readonly Color Backdrop = Color.FromHex("#DCD7CC");

    /// <summary>Land colour of the town map, shown where a tile is missing.</summary>
    public static readonly Color MapBackground = Color.FromHex("#F3EFE6");

    /// <summary>A page dot that is not the current page.</summary>
    public static readonly Color DotIdle = new(1, 1, 1, 0.55f);

    // ---- space ----

    /// <summary>The design canvas: a phone held upright.</summary>
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public const float Grid = 8f;
    public const float GapSmall = 24f;
    public const float GapMedium = 48f;
    public const float GapLarge = 72f;
    public const float ScreenPadding = 48f;

    // ---- shape ----

    public const float CardRadius = 36f;
    public const float ButtonHeight = 132f;
    public const float ButtonRadius = ButtonHeight / 2f;
    public const float IconButtonSize = 120f;
    public const float HeaderHeight = 180f;

    /// <summary>Card shadow: 8 below, blur 24, black at 12 %.</summary>
    public static readonly Vector2 ShadowOffset = new(0, -8);
    public const float ShadowBlur = 24f;
    public static readonly Color ShadowColor = new(0, 0, 0, 0.12f);

    /// <summary>The one card shadow: cards, sheets, popups, drop-down lists.</summary>
    public static Shadow CardShadow => new(ShadowOffset, ShadowBlur, ShadowColor);

    // ---- motion ----

    public const float InTime = 0.7f;
    public const float OutTime = 0.5f;
    public const Ease MotionEase = Ease.OutExpo;

    /// <summary>How far a pressed control shrinks, and how dark its overlay gets.</summary>
    public const float PressedScale = 0.9f;
    public const float PressedDark = 0.25f;

    /// <summary>Time a notification banner stays before it leaves by itself.</summary>
    public const float NotificationSeconds = 4f;
}

/*
 * Checks how Runtime.MaxRootAspect limits the root area to a centred column in wide windows, and
 * what follows for orientation, input, drawing and layout. Two coordinate systems meet here:
 * RootPixelRect, pointer positions and rendered pixels are in window pixels, while RootRect and
 * WorldRect are in layout units, which are pixels divided by UiScale. Tests set the limit right
 * after creating the app, and step after an orientation or size change before reading the layout.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

public class RootAreaTests
{
    /// <summary>
    /// Width over height, 0.5625. A window with a larger ratio gets the column.
    /// </summary>
    private const float Portrait = 1080f / 1920f;

    [Theory]
    // Window, then the root area in pixels: a wider window gets a centred portrait column, a narrower or equal one is filled.
    [InlineData(960, 540, 328.125f, 303.75f, 0.28125f)]
    [InlineData(540, 960, 0f, 540f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1080f, 1f)]
    [InlineData(540, 1200, 0f, 540f, 0.55902f)]
    public void A_window_wider_than_the_limit_shows_a_centred_column_of_the_design_shape(int width, int height, float x, float w, float scale)
    {
        // For 960 x 540 the column is 540 * 0.5625 = 303.75 wide, starts at (960 - 303.75) / 2 =
        // 328.125, and its scale is 303.75 / 1080 = 0.28125. For 540 x 1200 the two axis scales
        // are 0.5 and 0.625, and the expected 0.55902 is their geometric mean.
        using var app = new TestApp(width, height);
        app.Runtime.MaxRootAspect = Portrait;
        var area = app.Runtime.RootPixelRect;
        Assert.Equal(x, area.X, 2);
        Assert.Equal(w, area.Width, 2);
        Assert.Equal(height, area.Height);
        Assert.Equal(scale, app.Runtime.UiScale, 4);
        var root = app.Runtime.RootRect;
        // Pixels become layout units by dividing by the scale: 328.125 / 0.28125 is about 1166.7,
        // and 303.75 / 0.28125 is 1080.
        Assert.Equal(x / scale, root.X, 1);
        Assert.Equal(w / scale, root.Width, 1);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(900, 1600)]
    public void Where_the_host_turns_the_column_an_orientation_request_never_resizes_the_window(int width, int height)
    {
        using var app = new TestApp(width, height);
        app.Runtime.MaxRootAspect = Portrait;
        var d = app.Runtime.DisplayState;
        d.TurnsColumn = true;
        // A landscape window shows the portrait column: the app reads portrait.
        Assert.Equal(ScreenOrientation.Portrait, Display.CurrentOrientation);
        // The 1600 x 900 window gives 900 * 0.5625 = 506.25 pixels. The 900 x 1600 window has
        // exactly the limit's shape, so it is already filled at 900.
        float narrow = app.Runtime.RootPixelRect.Width;
        Display.Orientation = ScreenOrientation.LandscapeLeft;
        app.Step();
        Assert.Equal((width, height), (d.Width, d.Height));
        Assert.Equal(width, app.Runtime.RootPixelRect.Width, 2);
        // A landscape request widens the root to the full window, but the reading follows the
        // window's shape: 900 x 1600 still reports portrait.
        Assert.Equal(width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, Display.CurrentOrientation);
        Display.Orientation = ScreenOrientation.Portrait;
        // Set without a step in between, so the frame below sees only the last value, and the
        // portrait column must come back under it.
        Display.Orientation = ScreenOrientation.AutoRotation;
        app.Step();
        Assert.Equal((width, height), (d.Width, d.Height));
        Assert.Equal(narrow, app.Runtime.RootPixelRect.Width, 2);
        Assert.Equal(ScreenOrientation.Portrait, Display.CurrentOrientation);
    }

    [Fact]
    public void In_the_column_a_full_screen_node_fills_it_taps_land_on_it_and_the_sides_show_the_backdrop()
    {
        using var app = new TestApp(960, 540);
        app.Runtime.MaxRootAspect = Portrait;
        app.Runtime.Backdrop = Color.FromHex("#102030");
        var canvas = app.Canvas();
        canvas.AddComponent(new Image { Color = Color.FromHex("#F0E0D0") });
        int clicks = 0;
        // 400 units at scale 0.28125 are 112.5 pixels, so the button covers x from 423.75 to
        // 536.25 and y from 213.75 to 326.25 in the window.
        var button = new Node("Button", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        button.AddComponent(new Image { Color = Color.FromHex("#00FF00") });
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        app.Step();
        Assert.True(Vector2.Distance(app.Runtime.RootRect.Center, button.WorldRect.Center) < 0.01f);

        // A press in the middle of the window is the middle of the column.
        app.Runtime.Input.FeedPointerDown(480, 270);
        // The press and the release are each given a frame of their own.
        app.Step();
        app.Runtime.Input.FeedPointerUp(480, 270);
        app.Step();
        Assert.Equal(1, clicks);
        // Beside the column nothing takes a tap.
        app.Runtime.Input.FeedPointerDown(40, 270);
        app.Step();
        app.Runtime.Input.FeedPointerUp(40, 270);
        app.Step();
        Assert.Equal(1, clicks);

        using var pixels = app.Render();
        // The column runs from 328.125 to 631.875. Pixels 20 and 940 lie on either side of it,
        // (340, 20) is inside it but clear of the button, and (480, 270) is on the button.
        Assert.Equal(new SkiaSharp.SKColor(0x10, 0x20, 0x30), pixels.GetPixel(20, 270));
        Assert.Equal(new SkiaSharp.SKColor(0x10, 0x20, 0x30), pixels.GetPixel(940, 270));
        Assert.Equal(new SkiaSharp.SKColor(0xF0, 0xE0, 0xD0), pixels.GetPixel(340, 20));
        Assert.Equal(new SkiaSharp.SKColor(0x00, 0xFF, 0x00), pixels.GetPixel(480, 270));
    }

    [Fact]
    public void A_resize_moves_the_column_and_lays_out_again()
    {
        using var app = new TestApp(540, 960);
        app.Runtime.MaxRootAspect = Portrait;
        var canvas = app.Canvas();
        var top = new Node("Top", canvas).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        app.Step();
        // World y grows upward, so the top edge is Min plus the height. At 540 x 960 the scale is
        // 0.5, which makes the root 1080 x 1920 units.
        Assert.Equal(new Vector2(0, 1920), top.WorldRect.Min + new Vector2(0, 100));

        // The new column is 720 * 0.5625 = 405 pixels wide at x 437.5 with scale 0.375. In units
        // it keeps its 1080 x 1920 size and only its origin moves, to about 1166.7.
        app.Runtime.DisplayState.SetSize(1280, 720);
        app.Step();
        var root = app.Runtime.RootRect;
        Assert.Equal(1080f, root.Width, 1);
        Assert.Equal(1920f, root.Height, 1);
        Assert.True(Vector2.Distance(new Vector2(root.X, 1920), top.WorldRect.Min + new Vector2(0, 100)) < 0.01f);
        Assert.True(root.X > 0);
    }
}

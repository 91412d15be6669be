/*
 * Draws one red Image headless and reads single pixels back, to check that a node's place survives
 * the canvas scale and the flip from bottom-up to top-down rows.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests;

public class WidgetSmokeTests
{
    [Fact]
    public void A_filled_rectangle_lands_where_its_node_is()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var box = new Node("Box", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(300, 400));
        box.AddComponent(new Image { Color = new Color(1, 0, 0) });
        app.Step();
        using var bmp = app.Render();
        // Scale 0.5: the box spans x 50..200 and, from the bottom, y 100..300 pixels.
        Assert.Equal(new SKColor(255, 0, 0), bmp.GetPixel(120, 960 - 200));
        // Just outside: 40 is left of 50, and 310 is above 300.
        Assert.Equal(0, bmp.GetPixel(40, 960 - 200).Alpha);
        Assert.Equal(0, bmp.GetPixel(120, 960 - 310).Alpha);
    }
}

using System.Numerics;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Support;

/// <summary>Draws every visible graphic as its axis-aligned rectangle; enough to see which screen is up.</summary>
public sealed class BoxRenderer(Runtime runtime) : IRenderer
{
    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        canvas.Clear(SKColors.Black);
        float s = runtime.UiScale;
        foreach (var c in runtime.Events.CanvasesInDrawOrder()) Draw(canvas, c.Node, s, pixelHeight, 1f);
    }

    private static void Draw(SKCanvas canvas, Node n, float scale, int height, float alpha)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        var r = n.WorldRect;
        // Root space is Y up in design units; pixels are Y down.
        var rect = new SKRect(r.XMin * scale, height - r.YMax * scale, r.XMax * scale, height - r.YMin * scale);
        foreach (var graphic in n.GetComponents<Graphic>())
        {
            if (graphic.IsActiveAndEnabled) graphic.Draw(canvas, rect, alpha);
        }
        foreach (var child in n.Children) Draw(canvas, child, scale, height, alpha);
    }
}

using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Draws root canvases in sort order at the window's pixel size, converting the Y-up node space to Skia's Y-down.</summary>
public sealed class SkiaRenderer : IRenderer
{
    /// <summary>Graphics drawn (recorded) since start; tests and the benchmark read it.</summary>
    public long GraphicsDrawn { get; private set; }

    /// <summary>Frames rendered.</summary>
    public long Frames { get; private set; }

    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        var rt = Runtime.Current;
        Frames++;
        float s = rt.UiScale;
        canvas.Save();
        canvas.Clear(SKColors.Transparent);
        var baseMatrix = SKMatrix.CreateScale(s, s).PostConcat(SKMatrix.CreateTranslation(0, pixelHeight));
        foreach (var c in rt.Events.CanvasesInDrawOrder())
        {
            canvas.SetMatrix(baseMatrix);
            var parentMatrix = c.Node.Parent == null ? SKMatrix.Identity : ToSk(c.Node.Parent.WorldMatrix);
            canvas.Concat(parentMatrix);
            DrawNode(canvas, c.Node, InheritedAlpha(c.Node), true);
            ClearDirty(c.Node);
        }
        canvas.Restore();
    }

    private static float InheritedAlpha(Node n)
    {
        float a = 1f;
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    private void DrawNode(SKCanvas canvas, Node n, float alpha, bool isCanvasRoot)
    {
        if (!n.ActiveInHierarchy) return;
        if (!isCanvasRoot)
        {
            var nested = n.GetComponent<Canvas>();
            if (nested != null && (!nested.Enabled || nested.OverrideSorting)) return;
        }
        var group = n.GetComponent<CanvasGroup>();
        float groupAlpha = 1f;
        if (group != null && group.Enabled)
        {
            if (group.IgnoreParentGroups) alpha = 1f;
            groupAlpha = group.Alpha;
        }
        if (alpha * groupAlpha <= 0f) return;
        var rect = n.Rect;
        var yDown = ToYDown(rect);
        int save = canvas.Save();
        canvas.Concat(ToSk(n.LocalMatrix));
        Selectable? sel = null;
        foreach (var c in n.Components)
        {
            if (c is Selectable s && s.HasVisualEffect) sel = s;
        }
        if (sel != null)
        {
            float k = sel.VisualScale;
            if (k != 1f)
            {
                canvas.Translate(yDown.MidX, yDown.MidY);
                canvas.Scale(k, k);
                canvas.Translate(-yDown.MidX, -yDown.MidY);
            }
            groupAlpha *= sel.VisualAlpha;
            if (sel.VisualDarken > 0)
            {
                byte v = (byte)(255 * (1 - sel.VisualDarken));
                using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(v, v, v), SKBlendMode.Modulate) };
                canvas.SaveLayer(p);
            }
        }
        if (groupAlpha < 1f)
        {
            // Faded groups are composed in a layer so overlapping children do not show through each other.
            using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * groupAlpha * 255), 0, 255)) };
            canvas.SaveLayer(p);
            alpha = 1f;
        }
        bool hideOwn = n.GetComponent<Mask>() is { ShowMaskGraphic: false };
        if (!hideOwn)
        {
            foreach (var c in n.Components)
            {
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    GraphicsDrawn++;
                    try { g.Draw(canvas, yDown, alpha); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        foreach (var c in n.Components)
        {
            if (c is IClipper { ClipsChildren: true })
            {
                float radius = c switch { Mask m => m.CornerRadius, RectMask2D r => r.CornerRadius, _ => 0 };
                if (radius > 0) canvas.ClipRoundRect(Paints.ToRoundRect(yDown, radius), SKClipOperation.Intersect, true);
                else canvas.ClipRect(yDown);
            }
        }
        foreach (var ch in n.Children) DrawNode(canvas, ch, alpha, false);
        canvas.RestoreToCount(save);
    }

    private static void ClearDirty(Node n)
    {
        n.ContentDirty = false;
        foreach (var ch in n.Children) ClearDirty(ch);
    }

    internal static SKRect ToYDown(Rect r) => new(r.XMin, -r.YMax, r.XMax, -r.YMin);

    /// <summary>A Y-up node matrix (row vectors) as the matching Skia matrix in Y-down space.</summary>
    internal static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, -m.M21, m.M31, -m.M12, m.M22, -m.M32, 0, 0, 1);
}

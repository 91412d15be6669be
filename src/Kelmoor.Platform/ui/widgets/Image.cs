/*
 * Paints a UI rectangle in layers: the shadow first, then the sprite or flat colour, then the
 * outline on top. Draw clips the middle layer for Filled images and hands sprites to DrawSprite,
 * which picks a nine-patch, a copy scaled to exact pixels, or a plain filtered draw. Setters store
 * a value and mark the graphic dirty only when it differs, so the next draw reads the new fields.
 * Node rectangles have Y pointing up while the canvas has Y pointing down, which is why shadow
 * offsets change sign between GetDrawBounds and Draw.
 */
using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// Draws a sprite tinted by <see cref="Graphic.Color"/>, or with no sprite a filled (rounded) rectangle in that colour;
/// optional drop shadow and outline. Reports the sprite's native size to layouts.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private bool _preserveAspect;
    private ImageScaleMode _scaleMode;
    private float _cornerRadius;
    private ImageType _type;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private Shadow? _shadow;
    private Outline? _outline;

    /// <summary>
    /// Layout is marked dirty too, since the preferred size comes from the sprite; the other
    /// setters affect only the picture.
    /// </summary>
    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); SetLayoutDirty(); } } }

    /// <summary>Keeps the sprite's aspect (as <see cref="ImageScaleMode.Contain"/>) when the scale mode is Stretch.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }

    public ImageScaleMode ScaleMode { get => _scaleMode; set { if (_scaleMode != value) { _scaleMode = value; SetVerticesDirty(); } } }

    /// <summary>Corner radius in design units; the picture is clipped to it.</summary>
    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; SetVerticesDirty(); } } }

    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }

    /// <summary>0..1, the shown part of a Filled image.</summary>
    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; SetVerticesDirty(); } } }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }

    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }

    public Shadow? Shadow { get => _shadow; set { if (_shadow != value) { _shadow = value; SetVerticesDirty(); } } }

    public Outline? Outline { get => _outline; set { if (_outline != value) { _outline = value; SetVerticesDirty(); } } }

    /// <summary>A plain opaque rectangle: no picture, corners, fill, shadow or outline.</summary>
    internal bool IsPlainOpaqueFill => _sprite == null && _type == ImageType.Simple && _cornerRadius <= 0 && Color.A >= 1f && _shadow == null && _outline == null;

    /// <summary>A rectangle that paints nothing: no picture, a fully transparent colour, no shadow or outline (a hit area, a scroll
    /// view's viewport).</summary>
    internal bool IsInvisibleFill => _sprite == null && Color.A <= 0f && _shadow == null && _outline == null;

    /// <summary>Sizes the node to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var s = _sprite.NativeSize;
        // SizeDelta is added to the span between the anchors, so that span is taken off first.
        // With anchors 0 to 1 across a 400-wide parent, a 100-wide sprite gives -300.
        Node.SizeDelta = s - (Node.AnchorMax - Node.AnchorMin) * Node.ParentRect.Size;
    }

    public override Rect GetDrawBounds()
    {
        var r = Node.Rect;
        if (_shadow is { } sh && sh.Color.A > 0)
        {
            // Room for the blur's soft edge, the spread and one spare unit: blur 10 and spread 2
            // grow each side by 18. The outline needs no room because it is drawn inside the
            // rectangle.
            float grow = sh.Blur * 1.5f + sh.Spread + 1;
            var sr = new Rect(r.X + sh.Offset.X - grow, r.Y + sh.Offset.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            r = Rect.FromMinMax(Vector2.Min(r.Min, sr.Min), Vector2.Max(r.Max, sr.Max));
        }
        return r;
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float a = alpha * Color.A;
        // A fully transparent colour ends the draw here, so the shadow and outline are skipped
        // with the fill.
        if (a <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        bool opaqueFill = _sprite == null && a >= 1f && _type != ImageType.Filled;
        if (_shadow is { } sh && sh.Color.A > 0)
        {
            var shape = rect;
            // A positive Y offset means up in node space, hence the minus on the canvas.
            shape.Offset(sh.Offset.X, -sh.Offset.Y);
            shape.Inflate(sh.Spread, sh.Spread);
            // True only for an opaque flat fill whose shadow does not spread outwards and is
            // shifted by less than the corner radius on both axes. Radius 24 with offset (0, -8)
            // passes; radius 0 never does, as even a zero offset is not below it.
            bool covers = opaqueFill && MathF.Abs(sh.Offset.X) < _cornerRadius && MathF.Abs(sh.Offset.Y) < _cornerRadius && sh.Spread <= 0;
            ShadowCache.Draw(canvas, shape, _cornerRadius + sh.Spread, sh.Blur, sh.Color.ToSK(alpha), covers);
        }
        // Clips set by ClipFill and DrawSprite last until the matching restore, which also covers
        // DrawSprite's early returns. The outline comes after it, so a partly filled image still
        // gets a whole outline.
        int save = canvas.Save();
        if (_type == ImageType.Filled) ClipFill(canvas, rect);
        if (_sprite == null) Paints.RoundRect(canvas, rect, _cornerRadius, Paints.Fill(Color.ToSK(alpha)));
        else DrawSprite(canvas, rect, alpha);
        canvas.RestoreToCount(save);
        if (_outline is { } ol && ol.Width > 0 && ol.Color.A > 0)
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ol.Width, Color = ol.Color.ToSK(alpha) };
            var r = rect;
            // Insetting by half the width puts the stroke's outer edge on the rectangle. The
            // radius shrinks by the same amount to stay concentric: width 4 and radius 24 draw at
            // radius 22.
            r.Inflate(-ol.Width / 2, -ol.Width / 2);
            Paints.RoundRect(canvas, r, Math.Max(0, _cornerRadius - ol.Width / 2), p);
        }
    }

    private void DrawSprite(SKCanvas canvas, SKRect rect, float alpha)
    {
        var sprite = _sprite!;
        using var paint = new SKPaint { IsAntialias = true };
        // The tint is made opaque because the colour's alpha goes into the paint below; using it
        // in both places would fade the sprite twice.
        paint.ColorFilter = Paints.Tint(Color.WithA(1).ToSK());
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * Color.A * 255), 0, 255));
        if (_type == ImageType.Sliced && sprite.HasBorder)
        {
            var b = sprite.Border;
            // The border is read as X left, Y bottom, Z right, W top. On a 100 by 100 sprite, (10,
            // 20, 30, 40) gives a centre from 10 to 70 across and 40 to 80 down.
            var centre = new SKRectI((int)b.X, (int)b.W, sprite.Width - (int)b.Z, sprite.Height - (int)b.Y);
            // Borders that leave no centre fall through to the unsliced draw below.
            if (centre.Width > 0 && centre.Height > 0)
            {
                if (_cornerRadius > 0) canvas.ClipRoundRect(Paints.ToRoundRect(rect, _cornerRadius), SKClipOperation.Intersect, true);
                canvas.DrawImageNinePatch(sprite.Image, centre, rect, paint);
                return;
            }
        }
        var mode = _scaleMode == ImageScaleMode.Stretch && _preserveAspect ? ImageScaleMode.Contain : _scaleMode;
        var (src, dst) = Paints.Fit(sprite.Width, sprite.Height, rect, mode);
        var m = canvas.TotalMatrix;
        if (_type != ImageType.Filled && Paints.IsAxisAligned(m))
        {
            // In pixels: a copy at the shown size, rounded corners only at the corners.
            var dev = Paints.RoundDevice(m.MapRect(dst));
            if (dev.Width <= 0 || dev.Height <= 0) return;
            // Rounded outwards so that partly covered source pixels are kept: 10.2 to 20.7 becomes
            // 10 to 21.
            var srcI = new SKRectI((int)MathF.Floor(src.Left), (int)MathF.Floor(src.Top), (int)MathF.Ceiling(src.Right), (int)MathF.Ceiling(src.Bottom));
            var image = sprite.Image;
            var drawSrc = src;
            var sampling = Paints.Sampling;
            if (srcI.Width != dev.Width || srcI.Height != dev.Height)
            {
                // SetVerticesDirty goes along as the callback, and a null result means there is no
                // copy to draw yet.
                var scaled = ScaledImages.Get(sprite.Image, srcI, dev.Width, dev.Height, SetVerticesDirty);
                if (scaled != null)
                {
                    image = scaled;
                    // The copy already has the target's pixel size, so all of it is read one to
                    // one and nearest sampling loses nothing.
                    drawSrc = new SKRect(0, 0, dev.Width, dev.Height);
                    sampling = new SKSamplingOptions(SKFilterMode.Nearest);
                }
                else
                {
                    // Until the copy is ready, a plain filtered read (mipmaps here would be rebuilt on every draw).
                    sampling = new SKSamplingOptions(SKFilterMode.Linear);
                }
            }
            canvas.Save();
            // The target is already in pixels, so the matrix must not scale it again. Clips set
            // earlier still hold, as Skia keeps them in device space.
            canvas.ResetMatrix();
            float radius = _cornerRadius * (m.ScaleX + m.ScaleY) / 2;
            Paints.DrawRoundedDevice(canvas, image, drawSrc, dev, (int)MathF.Round(radius), sampling, paint);
            canvas.Restore();
            return;
        }
        if (_cornerRadius > 0) canvas.ClipRoundRect(Paints.ToRoundRect(rect, _cornerRadius), SKClipOperation.Intersect, true);
        canvas.DrawImage(sprite.Image, src, dst, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    private void ClipFill(SKCanvas canvas, SKRect r)
    {
        // For the straight fills, origin 1 means right or top and any other value left or bottom.
        // A 200-wide rectangle at 0.25 from the right keeps its last 50 units.
        float f = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                canvas.ClipRect(_fillOrigin == 1 ? new SKRect(r.Right - r.Width * f, r.Top, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Left + r.Width * f, r.Bottom));
                break;
            case FillMethod.Vertical:
                canvas.ClipRect(_fillOrigin == 1 ? new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * f) : new SKRect(r.Left, r.Bottom - r.Height * f, r.Right, r.Bottom));
                break;
            default:
                if (f >= 1f) break;
                // Skia angles run clockwise from the +X axis on screen.
                float start = (_fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                // A negative sweep runs anticlockwise. Origin 2 at 0.25 clockwise starts at 270
                // degrees, the top, and sweeps 90 to end at the right.
                float sweep = 360f * f * (_fillClockwise ? 1 : -1);
                using (var path = new SKPath())
                {
                    // The full diagonal as radius reaches well past the corners, so only the
                    // wedge's straight edges cut the rectangle: 300 by 400 gives 500, with corners
                    // 250 from the centre.
                    float rad = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
                    var oval = new SKRect(r.MidX - rad, r.MidY - rad, r.MidX + rad, r.MidY + rad);
                    path.MoveTo(r.MidX, r.MidY);
                    // With forceMoveTo false, a line joins the centre to the arc's start; Close
                    // then returns to the centre and completes the wedge.
                    path.ArcTo(oval, start, sweep, false);
                    path.Close();
                    canvas.ClipPath(path, SKClipOperation.Intersect, true);
                }
                break;
        }
    }

    // ---- layout: the sprite's native size ----

    public float MinWidth => 0;

    public float PreferredWidth => _sprite == null ? 0 : _sprite.NativeSize.X;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => _sprite == null ? 0 : _sprite.NativeSize.Y;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to compute ahead: the preferred sizes are read from the current sprite whenever they
    /// are asked for.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}

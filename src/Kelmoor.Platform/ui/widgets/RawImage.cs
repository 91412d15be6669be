/*
 * Draws a texture's current image, tinted and optionally rounded, and redraws when the texture
 * reports a change. The component listens to Texture.Changed only while enabled: OnEnable,
 * OnDisable and the Texture setter keep the subscription in step through Subscribe and
 * Unsubscribe. Draw reads the image afresh on every call, so new frames need no copying here.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Draws a texture (a picture or frames updated by a player) over its rectangle, showing the part given by <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);
    private ImageScaleMode _scaleMode;
    private float _cornerRadius;
    /// <summary>
    /// True while the handler is attached to the current _texture. It stops a second Subscribe from
    /// adding the handler twice.
    /// </summary>
    private bool _subscribed;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            // Must come before the assignment, because Unsubscribe detaches from whatever _texture
            // holds at that moment.
            Unsubscribe();
            _texture = value;
            // A texture set while disabled is picked up later by OnEnable.
            if (IsActiveAndEnabled) Subscribe();
            SetVerticesDirty();
        }
    }

    /// <summary>The shown part of the texture in 0..1 texture coordinates (origin bottom left).</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    public ImageScaleMode ScaleMode { get => _scaleMode; set { if (_scaleMode != value) { _scaleMode = value; SetVerticesDirty(); } } }

    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; SetVerticesDirty(); } } }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    private void Subscribe()
    {
        if (_subscribed || _texture == null) return;
        _texture.Changed += SetVerticesDirty;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _texture == null) return;
        _texture.Changed -= SetVerticesDirty;
        _subscribed = false;
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float a = alpha * Color.A;
        var image = _texture?.Image;
        // A texture that has no image yet draws nothing.
        if (a <= 0 || image == null || rect.Width <= 0 || rect.Height <= 0) return;
        // The tint is opaque; the opacity is applied once, through the paint's alpha below.
        using var paint = new SKPaint { IsAntialias = true, ColorFilter = Paints.Tint(Color.WithA(1).ToSK()) };
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255));
        int save = canvas.Save();
        if (_cornerRadius > 0) canvas.ClipRoundRect(Paints.ToRoundRect(rect, _cornerRadius), SKClipOperation.Intersect, true);
        var uv = new SKRect(_uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax);
        var (src, dst) = Paints.Fit(image.Width, image.Height, rect, _scaleMode, uv);
        canvas.DrawImage(image, src, dst, Paints.Sampling, paint);
        canvas.RestoreToCount(save);
    }
}

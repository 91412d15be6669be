using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Animation state of a frame: seconds since the start and a camera pan from -1 to 1.</summary>
public readonly record struct Motion(float Time, float Pan)
{
    public static readonly Motion Still = new(0, 0);
}

/// <summary>
/// An illustration drawn from a seed. Every random choice is made in the same order on every call, so a
/// video's frames share one layout and only the motion changes.
/// </summary>
public abstract class Scene
{
    /// <summary>Draws into a <paramref name="w"/>×<paramref name="h"/> area; <paramref name="words"/> are the subject's words (file name, title).</summary>
    public abstract void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion);

    /// <summary>Shifts the canvas for a layer at <paramref name="depth"/> (0 far, 1 near) so panning gives parallax.</summary>
    protected static void Layer(SKCanvas canvas, float w, Motion motion, float depth, Action draw)
    {
        canvas.Save();
        canvas.Translate(-motion.Pan * w * (0.015f + depth * 0.12f), 0);
        draw();
        canvas.Restore();
    }

    /// <summary>A gentle vignette that pulls the eye to the middle.</summary>
    protected static void Vignette(SKCanvas canvas, float w, float h, float strength = 0.22f)
    {
        using var p = Paints.Radial(new SKPoint(w / 2, h * 0.48f), MathF.Max(w, h) * 0.75f,
            SKColors.Transparent, SKColors.Transparent, new SKColor(30, 28, 20).Alpha(strength));
        canvas.DrawRect(0, 0, w, h, p);
    }
}

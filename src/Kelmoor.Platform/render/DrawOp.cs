using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// One thing drawn into a layer and everything its pixels depend on. Comparing a recording's operations with
/// the previous recording's tells which rectangles changed.
/// </summary>
internal readonly record struct DrawOp(
    object Id,
    int Version,
    SKMatrix Matrix,
    float Alpha,
    float Effect,
    SKRectI Clip,
    float ClipRadius,
    Rect LocalRect,
    SKRectI Bounds,
    object? Previous,
    PixelLayer? Layer);

internal static class Damage
{
    public static SKRectI Union(SKRectI a, SKRectI b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        return SKRectI.Union(a, b);
    }

    /// <summary>The area whose pixels differ between two recordings.</summary>
    public static SKRectI Diff(List<DrawOp>? before, List<DrawOp> after)
    {
        if (before == null) return Bounds(after);
        var old = new Dictionary<object, DrawOp>(before.Count);
        foreach (var op in before) old[op.Id] = op;
        var damage = SKRectI.Empty;
        foreach (var op in after)
        {
            if (!old.Remove(op.Id, out var was))
            {
                damage = Union(damage, op.Bounds);
                continue;
            }
            if (was.Matrix == op.Matrix && was.Alpha == op.Alpha && was.Effect == op.Effect && was.Clip == op.Clip
                && was.ClipRadius == op.ClipRadius && was.LocalRect == op.LocalRect && ReferenceEquals(was.Previous, op.Previous)
                && was.Bounds == op.Bounds)
            {
                if (was.Version == op.Version) continue;
                // A cached layer that changed in part damages only that part, where it lands.
                if (op.Layer != null && op.Version == was.Version + 1)
                {
                    var part = op.Matrix.MapRect(SKRect.Create(op.Layer.LastDamage.Left, op.Layer.LastDamage.Top, op.Layer.LastDamage.Width, op.Layer.LastDamage.Height));
                    damage = Union(damage, SKRectI.Intersect(RoundOut(part), op.Clip));
                    continue;
                }
            }
            damage = Union(damage, was.Bounds);
            damage = Union(damage, op.Bounds);
        }
        foreach (var gone in old.Values) damage = Union(damage, gone.Bounds);
        return damage;
    }

    public static SKRectI Bounds(List<DrawOp> ops)
    {
        var r = SKRectI.Empty;
        foreach (var op in ops) r = Union(r, op.Bounds);
        return r;
    }

    public static SKRectI RoundOut(SKRect r) =>
        new((int)MathF.Floor(r.Left), (int)MathF.Floor(r.Top), (int)MathF.Ceiling(r.Right), (int)MathF.Ceiling(r.Bottom));
}

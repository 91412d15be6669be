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
    PixelLayer? Layer,
    Node? Group = null,
    bool Solid = false);

/// <summary>The moving content of a scroll view as recorded: where it was drawn and through which clip.</summary>
internal sealed record ScrollGroup(Node Content, SKMatrix Matrix, SKRectI Clip, float ClipRadius);

/// <summary>Pixels inside <see cref="Area"/> that can be moved by <see cref="Offset"/> instead of redrawn.</summary>
internal readonly record struct Shift(SKRectI Area, SKPointI Offset);

internal static class Damage
{
    public static SKRectI Union(SKRectI a, SKRectI b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        return SKRectI.Union(a, b);
    }

    /// <summary>
    /// The area whose pixels differ between two recordings, after moving the pixels of one scrolled content by
    /// whole pixels where that is exact (the content sits on one plain opaque fill or on nothing, and nothing is drawn over it).
    /// </summary>
    public static SKRectI Diff(List<DrawOp>? before, List<DrawOp> after, List<ScrollGroup>? groupsBefore, List<ScrollGroup> groupsAfter, out Shift? shift)
    {
        shift = null;
        if (before == null || groupsBefore == null) return Bounds(after);
        foreach (var g in groupsAfter)
        {
            var old = groupsBefore.Find(x => x.Content == g.Content);
            if (old == null || old.Clip != g.Clip || old.ClipRadius != g.ClipRadius) continue;
            var a = old.Matrix;
            var b = g.Matrix;
            if (a.ScaleX != b.ScaleX || a.ScaleY != b.ScaleY || a.SkewX != b.SkewX || a.SkewY != b.SkewY) continue;
            float dx = b.TransX - a.TransX, dy = b.TransY - a.TransY;
            if (dx == 0 && dy == 0) continue;
            if (dx != MathF.Round(dx) || dy != MathF.Round(dy) || MathF.Abs(dx) >= g.Clip.Width || MathF.Abs(dy) >= g.Clip.Height) continue;
            if (!OnPlainBackdrop(before, g) || !OnPlainBackdrop(after, g)) continue;
            var offset = new SKPointI((int)dx, (int)dy);
            shift = new Shift(g.Clip, offset);
            return DiffShifted(before, after, g, offset);
        }
        return Diff(before, after);
    }

    // Under the content, inside its clip: nothing (the layer starts transparent, and clear pixels move as exactly as any) or one opaque
    // fill covering the clip, then nothing but the content; nothing on top.
    private static bool OnPlainBackdrop(List<DrawOp> ops, ScrollGroup g)
    {
        var v = g.Clip;
        bool covered = true;
        bool inGroup = false, afterGroup = false;
        foreach (var op in ops)
        {
            if (op.Group == g.Content)
            {
                if (afterGroup) return false;
                inGroup = true;
                continue;
            }
            if (inGroup) afterGroup = true;
            if (!Intersects(op.Bounds, v)) continue;
            if (afterGroup) return false;
            if (op.Solid && Contains(op.Bounds, v)) covered = true;
            else covered = false;
        }
        return covered;
    }

    private static SKRectI DiffShifted(List<DrawOp> before, List<DrawOp> after, ScrollGroup g, SKPointI d)
    {
        var v = g.Clip;
        var old = new Dictionary<object, DrawOp>(before.Count);
        foreach (var op in before) old[op.Id] = op;
        bool ordered = SameOrder(before, after, old);
        // What scrolls into view is drawn; the rest of the view is moved.
        var moved = SKRectI.Intersect(new SKRectI(v.Left + d.X, v.Top + d.Y, v.Right + d.X, v.Bottom + d.Y), v);
        var damage = ExposedStrip(v, moved);
        foreach (var op in after)
        {
            if (!old.Remove(op.Id, out var was))
            {
                damage = Union(damage, op.Bounds);
                continue;
            }
            if (op.Group == g.Content && was.Group == g.Content)
            {
                var m = was.Matrix;
                m.TransX += d.X;
                m.TransY += d.Y;
                if (m == op.Matrix && was.Version == op.Version && was.Alpha == op.Alpha && was.Effect == op.Effect && was.LocalRect == op.LocalRect && (ordered || ReferenceEquals(was.Previous, op.Previous))) continue;
                damage = Union(damage, SKRectI.Intersect(Offset(was.Bounds, d), v));
                damage = Union(damage, op.Bounds);
                continue;
            }
            if (Same(was, op, ordered)) continue;
            damage = Union(damage, was.Bounds);
            damage = Union(damage, op.Bounds);
        }
        foreach (var gone in old.Values) damage = Union(damage, gone.Group == g.Content ? SKRectI.Intersect(Offset(gone.Bounds, d), v) : gone.Bounds);
        return damage;
    }

    private static SKRectI ExposedStrip(SKRectI v, SKRectI moved)
    {
        if (moved.IsEmpty) return v;
        var r = SKRectI.Empty;
        if (moved.Top > v.Top) r = Union(r, new SKRectI(v.Left, v.Top, v.Right, moved.Top));
        if (moved.Bottom < v.Bottom) r = Union(r, new SKRectI(v.Left, moved.Bottom, v.Right, v.Bottom));
        if (moved.Left > v.Left) r = Union(r, new SKRectI(v.Left, v.Top, moved.Left, v.Bottom));
        if (moved.Right < v.Right) r = Union(r, new SKRectI(moved.Right, v.Top, v.Right, v.Bottom));
        return r;
    }

    /// <summary>Whether the operations found in both recordings come in the same order (then a changed predecessor only means one came or went).</summary>
    private static bool SameOrder(List<DrawOp> before, List<DrawOp> after, Dictionary<object, DrawOp> oldById)
    {
        var inAfter = new HashSet<object>(after.Count);
        foreach (var op in after) inAfter.Add(op.Id);
        int i = 0;
        foreach (var op in after)
        {
            if (!oldById.ContainsKey(op.Id)) continue;
            while (i < before.Count && !inAfter.Contains(before[i].Id)) i++;
            if (i >= before.Count || !ReferenceEquals(before[i].Id, op.Id)) return false;
            i++;
        }
        return true;
    }

    private static SKRectI Offset(SKRectI r, SKPointI d) => r.IsEmpty ? r : new SKRectI(r.Left + d.X, r.Top + d.Y, r.Right + d.X, r.Bottom + d.Y);

    private static bool Intersects(SKRectI a, SKRectI b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private static bool Contains(SKRectI outer, SKRectI inner) => outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    private static bool Same(in DrawOp was, in DrawOp op, bool ordered) =>
        was.Version == op.Version && was.Matrix == op.Matrix && was.Alpha == op.Alpha && was.Effect == op.Effect && was.Clip == op.Clip
        && was.ClipRadius == op.ClipRadius && was.LocalRect == op.LocalRect && (ordered || ReferenceEquals(was.Previous, op.Previous)) && was.Bounds == op.Bounds;

    /// <summary>The area whose pixels differ between two recordings.</summary>
    public static SKRectI Diff(List<DrawOp>? before, List<DrawOp> after)
    {
        if (before == null) return Bounds(after);
        var old = new Dictionary<object, DrawOp>(before.Count);
        foreach (var op in before) old[op.Id] = op;
        bool ordered = SameOrder(before, after, old);
        var damage = SKRectI.Empty;
        foreach (var op in after)
        {
            if (!old.Remove(op.Id, out var was))
            {
                damage = Union(damage, op.Bounds);
                continue;
            }
            if (was.Matrix == op.Matrix && was.Alpha == op.Alpha && was.Effect == op.Effect && was.Clip == op.Clip
                && was.ClipRadius == op.ClipRadius && was.LocalRect == op.LocalRect && (ordered || ReferenceEquals(was.Previous, op.Previous))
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

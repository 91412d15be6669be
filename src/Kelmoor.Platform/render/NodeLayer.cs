using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>The renderer's cache of one node drawn as a layer: its pixels and the drawing they were recorded from.</summary>
internal sealed class NodeLayer
{
    public required Node Node;
    public readonly PixelLayer Pixels = new();
    public List<DrawOp>? Ops;
    public List<ScrollGroup>? Groups;
    public float Scale;
    public long LastUsed;
    public bool Window;
    public SKMatrix Matrix;
    public Vector2 TooBigSize = new(-1, -1);
}

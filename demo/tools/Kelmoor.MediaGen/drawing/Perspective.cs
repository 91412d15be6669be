using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>
/// A simple pinhole camera standing on flat ground: metres to pixels. x is across (right positive),
/// z is the distance ahead, y the height above the ground.
/// </summary>
public readonly record struct Perspective(float VanishX, float Horizon, float Focal, float EyeHeight)
{
    public SKPoint At(float x, float z, float y = 0) =>
        new(VanishX + x * Focal / z, Horizon + (EyeHeight - y) * Focal / z);

    public float Scale(float z) => Focal / z;

    /// <summary>A vertical face parallel to the view direction (a canal wall, a warehouse front).</summary>
    public SKPath SideFace(float x, float z0, float z1, float y0, float y1)
    {
        var p = new SKPath();
        p.MoveTo(At(x, z0, y0));
        p.LineTo(At(x, z1, y0));
        p.LineTo(At(x, z1, y1));
        p.LineTo(At(x, z0, y1));
        p.Close();
        return p;
    }

    /// <summary>A vertical face across the view (a lock gate, a house front facing us).</summary>
    public SKPath FrontFace(float x0, float x1, float z, float y0, float y1)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(At(x0, z, y1).X, At(x0, z, y1).Y, At(x1, z, y0).X, At(x1, z, y0).Y));
        return p;
    }

    /// <summary>A patch of ground between two across-positions and two distances.</summary>
    public SKPath Ground(float x0, float x1, float z0, float z1, float y = 0)
    {
        var p = new SKPath();
        p.MoveTo(At(x0, z0, y));
        p.LineTo(At(x1, z0, y));
        p.LineTo(At(x1, z1, y));
        p.LineTo(At(x0, z1, y));
        p.Close();
        return p;
    }
}

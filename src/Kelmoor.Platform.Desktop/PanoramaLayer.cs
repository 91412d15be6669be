using System.Numerics;
using Raylib_cs;

namespace Kelmoor.Platform.Desktop;

/// <summary>
/// Draws the newest shown <see cref="PanoramaView"/> on the GPU, under the app's picture: the equirectangular texture on
/// the inside of a sphere built here with its own UVs (a seam column of its own, so no seam and no mirrored picture).
/// </summary>
internal sealed unsafe class PanoramaLayer : IGpuLayer, IPanoramaRenderer, IDisposable
{
    private const int Rings = 48, Slices = 96;
    private Mesh _mesh;
    private Material _material;
    private Texture2D _texture;
    private bool _meshReady;
    private PanoramaView? _uploadedFor;
    private int _uploadedVersion = -1;

    public bool IsVisible => Current != null;

    private static PanoramaView? Current
    {
        get
        {
            var views = PanoramaView.Active;
            for (int i = views.Count - 1; i >= 0; i--)
            {
                if (views[i].IsActiveAndEnabled && views[i].Texture?.Image != null) return views[i];
            }
            return null;
        }
    }

    public bool Draws(PanoramaView view) => ReferenceEquals(view, Current);

    public bool ShowsPicture => Current != null;

    public void Draw(int pixelWidth, int pixelHeight)
    {
        var view = Current;
        if (view == null) return;
        if (!view.TryReadSource(out var pixels, out int w, out int h, out int version)) return;
        EnsureMesh();
        Upload(view, pixels, w, h, version);

        var rect = view.PixelRect;
        int x = Math.Clamp(rect.Left, 0, pixelWidth), y = Math.Clamp(rect.Top, 0, pixelHeight);
        int rw = Math.Clamp(rect.Right, 0, pixelWidth) - x, rh = Math.Clamp(rect.Bottom, 0, pixelHeight) - y;
        if (rw <= 0 || rh <= 0) return;

        // Phone axes (+X right) to Raylib's right-handed ones (screen-right is -X when looking down +Z).
        var fwd = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var camera = new Camera3D
        {
            Position = Vector3.Zero,
            Target = new Vector3(-fwd.X, fwd.Y, fwd.Z),
            Up = new Vector3(-up.X, up.Y, up.Z),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // The views fill the window; the scissor keeps a smaller one inside its rectangle.
        Raylib.BeginScissorMode(x, y, rw, rh);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.CreateScale(10));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndScissorMode();
    }

    private void Upload(PanoramaView view, nint pixels, int w, int h, int version)
    {
        if (ReferenceEquals(view, _uploadedFor) && version == _uploadedVersion) return;
        if (_texture.Id == 0 || _texture.Width != w || _texture.Height != h)
        {
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            var image = new Raylib_cs.Image { Data = (void*)pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
            Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, _texture);
        }
        else
        {
            Raylib.UpdateTexture(_texture, (void*)pixels);
        }
        _uploadedFor = view;
        _uploadedVersion = version;
    }

    private void EnsureMesh()
    {
        if (_meshReady) return;
        _meshReady = true;
        int tris = Rings * Slices * 2;
        _mesh = new Mesh(tris * 3, tris);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        var v = _mesh.VerticesAs<Vector3>();
        var t = _mesh.TexCoordsAs<Vector2>();
        int k = 0;
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                float u0 = (float)s / Slices, u1 = (float)(s + 1) / Slices;
                float v0 = (float)r / Rings, v1 = (float)(r + 1) / Rings;
                // Each quad keeps its own u range, the last one ending at 1: no triangle spans the seam.
                Span<Vector2> uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u0, v0), new(u1, v1), new(u1, v0)];
                foreach (var q in uv)
                {
                    v[k] = Point(q.X, q.Y);
                    t[k] = q;
                    k++;
                }
            }
        }
        Raylib.UploadMesh(ref _mesh, false);
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>The sphere point shown at picture coordinate (u, v), in Raylib's axes.</summary>
    internal static Vector3 Point(float u, float v)
    {
        float lon = (u - 0.5f) * 2 * MathF.PI, lat = v * MathF.PI;
        float x = MathF.Sin(lon) * MathF.Sin(lat), y = MathF.Cos(lat), z = MathF.Cos(lon) * MathF.Sin(lat);
        return new Vector3(-x, y, z);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        if (_meshReady) Raylib.UnloadMesh(_mesh);
    }
}

using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.UIKit;

/// <summary>A burst of confetti over its rectangle: a few hundred paper bits thrown up from a point, falling and
/// fading out; all of them drawn by this one graphic into its node's layer, and gone after <see cref="Duration"/>.</summary>
public sealed class ConfettiBurst : Graphic
{
    private struct Bit
    {
        public float X, Y, Vx, Vy, Angle, Spin, W, H, Flutter;
        public int Colour;
    }

    public static readonly SKColor[] Colours =
    {
        SKColor.Parse("#C8553D"), SKColor.Parse("#1E5A4C"), SKColor.Parse("#E9B44C"),
        SKColor.Parse("#2E8B57"), SKColor.Parse("#5B8DB8"), SKColor.Parse("#F2A7B5"),
    };

    private Bit[] _bits = Array.Empty<Bit>();
    private float _elapsed = -1;

    /// <summary>Number of paper bits in one burst.</summary>
    public int Count { get; set; } = 280;

    /// <summary>Seconds from the throw until the effect ends.</summary>
    public float Duration { get; set; } = 1.5f;

    /// <summary>Where the bits start, as fractions of the rectangle from its top left.</summary>
    public System.Numerics.Vector2 Origin { get; set; } = new(0.5f, 0.42f);

    public int Seed { get; set; } = 7;

    /// <summary>True from <see cref="Play"/> until the burst has ended.</summary>
    public bool IsPlaying => _elapsed >= 0;

    public int Frames { get; private set; }

    public ConfettiBurst() => RaycastTarget = false;

    /// <summary>Throws a new burst (a burst under way starts over).</summary>
    public void Play()
    {
        var random = new Random(Seed + Frames);
        var rect = Node.Rect;
        float aspect = rect.Width > 0 ? rect.Height / rect.Width : 16f / 9f;
        _bits = new Bit[Count];
        for (int i = 0; i < _bits.Length; i++)
        {
            // Speeds in fractions of the width per second: mostly upwards, fanning out.
            double a = -Math.PI / 2 + (random.NextDouble() - 0.5) * Math.PI * 1.3;
            float speed = 0.55f + (float)random.NextDouble() * 0.9f;
            _bits[i] = new Bit
            {
                X = Origin.X, Y = Origin.Y * aspect,
                Vx = (float)Math.Cos(a) * speed, Vy = (float)Math.Sin(a) * speed * 1.2f,
                Angle = (float)(random.NextDouble() * 360), Spin = (float)(random.NextDouble() - 0.5) * 900,
                W = 0.012f + (float)random.NextDouble() * 0.012f, H = 0.006f + (float)random.NextDouble() * 0.008f,
                Flutter = (float)random.NextDouble() * 6.28f,
                Colour = random.Next(Colours.Length),
            };
        }
        _elapsed = 0;
        Node.SetActive(true);
        SetVerticesDirty();
    }

    public void Stop()
    {
        _elapsed = -1;
        _bits = Array.Empty<Bit>();
        SetVerticesDirty();
    }

    protected override void Update()
    {
        if (_elapsed < 0) return;
        float dt = Math.Min(Time.DeltaTime, 0.05f);
        _elapsed += dt;
        if (_elapsed >= Duration)
        {
            Stop();
            return;
        }
        // Positions are in widths from the top left (y grows downwards); air slows the bits, gravity pulls them.
        float drag = MathF.Pow(0.25f, dt);
        for (int i = 0; i < _bits.Length; i++)
        {
            ref var b = ref _bits[i];
            b.Vx *= drag;
            b.Vy = b.Vy * drag + 1.6f * dt;
            b.X += (b.Vx + MathF.Sin(_elapsed * 9 + b.Flutter) * 0.04f) * dt;
            b.Y += b.Vy * dt;
            b.Angle += b.Spin * dt;
        }
        SetVerticesDirty();
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        if (_elapsed < 0 || _bits.Length == 0 || rect.Width <= 0) return;
        Frames++;
        float w = rect.Width;
        // The last third of the burst fades out.
        float fade = Math.Clamp((Duration - _elapsed) / (Duration / 3f), 0f, 1f) * alpha * Color.A;
        using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        canvas.Save();
        canvas.ClipRect(rect);
        for (int i = 0; i < _bits.Length; i++)
        {
            ref var b = ref _bits[i];
            float x = rect.Left + b.X * w, y = rect.Top + b.Y * w;
            if (y > rect.Bottom + 20 || x < rect.Left - 20 || x > rect.Right + 20) continue;
            // The bit turns over as it falls: its height swings with the flutter.
            float h = b.H * w * MathF.Abs(MathF.Cos(_elapsed * 7 + b.Flutter));
            paint.Color = Colours[b.Colour].WithAlpha((byte)(255 * fade));
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(b.Angle);
            canvas.DrawRect(-b.W * w / 2, -h / 2, b.W * w, Math.Max(h, 1), paint);
            canvas.Restore();
        }
        canvas.Restore();
    }
}

using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>
/// A smooth hill line: a sum of sines over a period. With whole-number frequencies and the period set to the
/// panorama width the line meets itself at the seam.
/// </summary>
public sealed class Ridge
{
    readonly float[] _amp;
    readonly float[] _freq;
    readonly float[] _phase;
    readonly float _period;

    public float BaseY { get; }

    public Ridge(Rng rng, float baseY, float amplitude, float period, int waves = 4, float roughness = 0.5f)
    {
        BaseY = baseY;
        _period = period;
        _amp = new float[waves];
        _freq = new float[waves];
        _phase = new float[waves];
        float a = 1f;
        int f = rng.Int(1, 3);
        float sum = 0;
        for (int i = 0; i < waves; i++)
        {
            _amp[i] = a * rng.Range(0.6f, 1f);
            _freq[i] = f;
            _phase[i] = rng.Range(0, MathF.Tau);
            sum += _amp[i];
            a *= roughness;
            f = f * 2 + rng.Int(0, 2);
        }
        for (int i = 0; i < waves; i++) _amp[i] *= amplitude / sum;
    }

    public float At(float x)
    {
        float y = BaseY;
        for (int i = 0; i < _amp.Length; i++)
            y -= _amp[i] * MathF.Sin(MathF.Tau * _freq[i] * x / _period + _phase[i]);
        return y;
    }

    /// <summary>The area between the ridge and <paramref name="bottom"/>, from x0 to x1.</summary>
    public SKPath Area(float x0, float x1, float bottom, float step = 4f)
    {
        var path = new SKPath();
        path.MoveTo(x0, bottom);
        for (float x = x0; x <= x1 + step; x += step) path.LineTo(Math.Min(x, x1), At(Math.Min(x, x1)));
        path.LineTo(x1, bottom);
        path.Close();
        return path;
    }
}

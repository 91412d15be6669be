using System.Globalization;
using System.Text;
using SkiaSharp;

/// <summary>The icon's shapes on a 256-unit square, back to front. The kelmoor command compiles this file too, for its window's icon.</summary>
internal static class Icon
{
    private const float Size = 256;
    private const float Radius = 56;

    // The palette of the app (DESIGN.md): primary moss green, accent heather, background off-white, divider.
    private const string Primary = "#1E5A4C";
    private const string Accent = "#C8553D";
    private const string Background = "#F6F4EF";
    private const string Divider = "#E2DED6";

    private static readonly (string Fill, float Opacity, string Path)[] Shapes =
    [
        // Far hill and near hill, running off both edges; the tile's rounded corners clip them.
        (Divider, 0.55f, "M0 176 C 40 150 92 146 140 164 C 182 180 222 170 256 150 L 256 256 L 0 256 Z"),
        (Background, 1f, "M0 204 C 52 180 104 180 150 196 C 196 212 228 206 256 192 L 256 256 L 0 256 Z"),
        // The pin's shadow on the hill, then the pin with its hole.
        ("#000000", 0.18f, "M104 194 A 24 7 0 1 0 152 194 A 24 7 0 1 0 104 194 Z"),
        (Accent, 1f, "M128 192 C 110 164 80 138 80 102 A 48 48 0 1 1 176 102 C 176 138 146 164 128 192 Z"),
        (Background, 1f, "M128 82 A 20 20 0 1 0 128 122 A 20 20 0 1 0 128 82 Z"),
    ];

    public static string Svg()
    {
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{Size}" height="{Size}" viewBox="0 0 {Size} {Size}">
              <title>Kelmoor guide</title>
              <defs><clipPath id="tile"><rect width="{Size}" height="{Size}" rx="{Radius}"/></clipPath></defs>
              <rect width="{Size}" height="{Size}" rx="{Radius}" fill="{Primary}"/>
              <g clip-path="url(#tile)">

            """);
        foreach (var (fill, opacity, path) in Shapes)
            svg.Append(CultureInfo.InvariantCulture, $"""    <path fill="{fill}"{(opacity < 1 ? $" fill-opacity=\"{opacity}\"" : "")} d="{path}"/>""").Append('\n');
        svg.Append("  </g>\n</svg>\n");
        return svg.ToString();
    }

    public static void WritePng(string file, int pixels) => File.WriteAllBytes(file, Png(pixels));

    /// <summary>The icon as PNG bytes, a square of the given side.</summary>
    public static byte[] Png(int pixels)
    {
        using var surface = SKSurface.Create(new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("No drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels / Size);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var tile = new SKRoundRect(new SKRect(0, 0, Size, Size), Radius);
        paint.Color = SKColor.Parse(Primary);
        canvas.DrawRoundRect(tile, paint);
        canvas.ClipRoundRect(tile, antialias: true);
        foreach (var (fill, opacity, data) in Shapes)
        {
            using var path = SKPath.ParseSvgPathData(data) ?? throw new InvalidOperationException("Bad path " + data);
            paint.Color = SKColor.Parse(fill).WithAlpha((byte)Math.Round(opacity * 255));
            canvas.DrawPath(path, paint);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}

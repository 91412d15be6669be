/*
 * Checks that PngFile.IsWhole accepts an intact PNG and names the reason when it rejects a damaged
 * one. Png draws a small picture, and the helpers Flip and WithoutChunk damage it in one chosen
 * spot, located by chunk name with Find.
 */
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Media;

public class PngFileTests
{
    private static byte[] Png()
    {
        using var surface = SKSurface.Create(new SKImageInfo(120, 80, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Teal);
        using (var paint = new SKPaint { Color = SKColors.Orange }) surface.Canvas.DrawCircle(60, 40, 30, paint);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Gives the offset of the first match, or -1. In a PNG chunk the four length bytes stand
    /// before this name and the data right after it.
    /// </summary>
    private static int Find(byte[] bytes, string type) => bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(type));

    /// <summary>
    /// The first text selects the damage in the switch below, and an unknown one throws. The second
    /// is how the reported reason must begin.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "a byte of the image data changed", "a damaged IDAT chunk" },
        { "cut in the middle", "a chunk runs past the end of the file" },
        { "the end chunk missing", "cut short after" },
        { "bytes after the end chunk", "bytes after the end" },
        { "a JPEG", "no PNG signature" },
        { "the header chunk's length changed", "a chunk runs past the end of the file" },
        { "no image data", "no image data" },
    };

    [Fact]
    public void A_PNG_as_written_is_whole()
    {
        Assert.True(PngFile.IsWhole(Png(), out var why), why);
        Assert.Equal("", why);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_cut_PNG_is_not_whole(string damage, string expected)
    {
        var png = Png();
        // IDAT + 6 is the third data byte, so the chunk's checksum no longer matches. The end
        // chunk has no data and takes 12 bytes: length, type and CRC. Offset 9 is the second
        // length byte of the header chunk, turning 13 into 0x5A000D, far beyond the file.
        byte[] bytes = damage switch
        {
            "a byte of the image data changed" => Flip(png, Find(png, "IDAT") + 6),
            "cut in the middle" => png[..(png.Length / 2)],
            "the end chunk missing" => png[..^12],
            "bytes after the end chunk" => [.. png, 0, 0, 0, 0],
            "a JPEG" => SKImage.FromEncodedData(png).Encode(SKEncodedImageFormat.Jpeg, 90).ToArray(),
            "the header chunk's length changed" => Flip(png, 8 + 1),
            "no image data" => WithoutChunk(png, "IDAT"),
            _ => throw new ArgumentException(damage),
        };
        Assert.False(PngFile.IsWhole(bytes, out var why));
        Assert.StartsWith(expected, why);
    }

    [Fact]
    public void A_file_is_checked_from_disk_and_a_missing_one_is_not_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), "kelmoor-png-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, Png());
        try
        {
            Assert.True(PngFile.IsWhole(path, out _));
        }
        finally
        {
            File.Delete(path);
        }
        // The same path, now deleted, must give false and a reason, not an exception.
        Assert.False(PngFile.IsWhole(path, out var why));
        Assert.NotEmpty(why);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value is certain to change the byte; the clone leaves the caller's
        // array intact.
        copy[at] ^= 0x5A;
        return copy;
    }

    // The chunk removed whole (length, type, data, CRC), so that every other chunk stays valid.
    private static byte[] WithoutChunk(byte[] png, string type)
    {
        // Steps back from the name to the length field, where the chunk starts. A chunk at 41 with
        // 700 data bytes ends at 41 + 12 + 700 = 753. Only the first chunk of the type is removed.
        int at = Find(png, type) - 4;
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        return [.. png[..at], .. png[(at + 12 + length)..]];
    }
}

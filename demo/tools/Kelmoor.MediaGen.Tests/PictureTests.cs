/*
 * Draws pictures, panoramas and flags with the Demo profile and checks the resulting files by
 * size, format and pixels. Request runs a one-line JSON record through the real scanner, and
 * MakeAsync generates that request in a TempFolder and decodes the file. The last test calls
 * MediaGenerator directly, because it needs to see skipped and forced outcomes as well as
 * generated ones.
 */
using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Encode;
using SkiaSharp;

namespace Kelmoor.MediaGen.Tests;

public class PictureTests
{
    /// <summary>
    /// The key is the JSON property that holds the address, and it matters: a picture found under
    /// "thumbnail" comes out at 480 by 360, one under "images" at 1600 by 1200. Single throws if
    /// the scanner refused the address.
    /// </summary>
    static MediaRequest Request(string address, string key = "images")
    {
        var scan = new ScanResult();
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        ContentScanner.ScanText($$"""{ "Name": "Sample", "{{key}}": "{{address}}" }""", "en/sample.json", scan);
        return scan.Requests.Values.Single();
    }

    /// <summary>
    /// The file must not exist yet, since a skipped outcome fails the assertion. The caller owns
    /// the returned bitmap and disposes it.
    /// </summary>
    static async Task<SKBitmap> MakeAsync(TempFolder temp, MediaRequest r)
    {
        var outcome = await new MediaGenerator(temp.Path, Profile.Demo, force: false).GenerateAsync(r);
        Assert.True(outcome.Kind == OutcomeKind.Generated, outcome.Error);
        return SKBitmap.Decode(outcome.Path) ?? throw new Xunit.Sdk.XunitException($"{outcome.Path} does not decode");
    }

    [Theory]
    [InlineData("/media/images/sculpture-heron.jpg", "images", 1600, 1200, SKEncodedImageFormat.Jpeg)]
    [InlineData("/media/images/sculpture-heron-thumb.jpg", "thumbnail", 480, 360, SKEncodedImageFormat.Jpeg)]
    [InlineData("/media/images/landscape-bog.png", "images", 1600, 1200, SKEncodedImageFormat.Png)]
    [InlineData("/media/images/pano-market-square.jpg", "image_360_file", 2048, 1024, SKEncodedImageFormat.Jpeg)]
    [InlineData("/media/flags/flag-it.png", "icon", 128, 128, SKEncodedImageFormat.Png)]
    public async Task Pictures_have_the_size_and_format_their_address_asks_for(string address, string key, int w, int h, SKEncodedImageFormat format)
    {
        using var temp = new TempFolder();
        using var bitmap = await MakeAsync(temp, Request(address, key));
        Assert.Equal((w, h), (bitmap.Width, bitmap.Height));
        // A decoded bitmap no longer knows its file format, so the file is opened again through a
        // codec. The slice cuts "/media/" off to get the path below the root.
        using var codec = SKCodec.Create(Path.Combine(temp.Path, address["/media/".Length..]));
        Assert.Equal(format, codec.EncodedFormat);
    }

    [Fact]
    public async Task A_panorama_meets_itself_at_the_left_and_right_edges()
    {
        using var temp = new TempFolder();
        using var pano = await MakeAsync(temp, Request("/media/images/pano-kelmoor-bog.jpg", "image_360_file"));
        // Neighbouring columns inside the picture set the scale of ordinary change.
        double seam = 0, inside = 0;
        // Every second row is sampled, and both sums use the same rows, so they can be compared
        // directly.
        for (int y = 0; y < pano.Height; y += 2)
        {
            seam += Diff(pano.GetPixel(0, y), pano.GetPixel(pano.Width - 1, y));
            inside += Diff(pano.GetPixel(pano.Width / 2, y), pano.GetPixel(pano.Width / 2 + 1, y));
        }
        // Adding the height allows 2 per sampled row: 1024 rows give 512 samples and 1024 of
        // slack. Without it, a very smooth picture with an inside sum near zero would fail over
        // tiny differences.
        Assert.True(seam <= inside * 2 + pano.Height, $"seam difference {seam:0} against {inside:0} between neighbouring columns");
    }

    /// <summary>
    /// Sums the three colour channels, from 0 for equal colours to 765 for black against white;
    /// alpha is left out.
    /// </summary>
    static int Diff(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    [Fact]
    public async Task A_flag_is_a_rounded_tile_on_a_transparent_ground()
    {
        using var temp = new TempFolder();
        using var flag = await MakeAsync(temp, Request("/media/flags/flag-ga.png", "icon"));
        Assert.Equal(0, flag.GetPixel(0, 0).Alpha);
        Assert.Equal(0, flag.GetPixel(127, 127).Alpha);
        var middle = flag.GetPixel(64, 64);
        Assert.Equal(255, middle.Alpha);
        // The Irish tricolour has white in the middle; green on the left, orange on the right.
        Assert.True(middle.Red > 200 && middle.Green > 200 && middle.Blue > 200, $"middle is {middle}");
        // On a 128 pixel tile the bands meet near x = 43 and x = 85, so 24 and 104 lie well within
        // the outer two.
        Assert.True(flag.GetPixel(24, 64).Green > flag.GetPixel(24, 64).Red, "left band is not green");
        Assert.True(flag.GetPixel(104, 64).Red > flag.GetPixel(104, 64).Blue, "right band is not orange");
    }

    [Fact]
    public async Task The_same_name_draws_the_same_picture_and_an_existing_file_is_kept()
    {
        using var temp = new TempFolder();
        var r = Request("/media/images/street-market-square.jpg");
        var first = await new MediaGenerator(temp.Path, Profile.Demo, force: false).GenerateAsync(r);
        var bytes = await File.ReadAllBytesAsync(first.Path);
        var stamp = File.GetLastWriteTimeUtc(first.Path);

        // A new generator is used each time, so the skip can only come from the file on disk. The
        // unchanged write time shows that the file was not written again.
        var again = await new MediaGenerator(temp.Path, Profile.Demo, force: false).GenerateAsync(r);
        Assert.Equal(OutcomeKind.Skipped, again.Kind);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(first.Path));

        var forced = await new MediaGenerator(temp.Path, Profile.Demo, force: true).GenerateAsync(r);
        Assert.Equal(OutcomeKind.Generated, forced.Kind);
        // Equal bytes after a forced run mean that drawing and encoding depend on nothing that
        // varies between runs, such as the time or an unseeded random number.
        Assert.Equal(bytes, await File.ReadAllBytesAsync(forced.Path));

        var other = await new MediaGenerator(temp.Path, Profile.Demo, force: false).GenerateAsync(Request("/media/images/street-church-lane.jpg"));
        Assert.NotEqual(bytes, await File.ReadAllBytesAsync(other.Path));
    }
}

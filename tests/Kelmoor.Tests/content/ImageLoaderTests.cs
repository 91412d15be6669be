/*
 * Drives an ImageLoader on a real node with an Image and a Spinner, downloading from the test
 * content server through the shared cache. Each test opens a MediaRig first, builds the widget
 * with Build, calls Downloading or SetNull, then steps frames until the sprite or the spinner
 * shows the outcome. Downloads finish over several frames, so results are read only after a wait,
 * never straight after the call. Pictures are told apart by colour, through Centre and AssertNear.
 */
using System.Numerics;
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Content;

/// <summary>The picture widget of list rows and detail screens, fed by the cache from the real content server.</summary>
public class ImageLoaderTests
{
    /// <summary>
    /// The loader is added last, when the Image and the Spinner child already exist. No test
    /// assigns its img and spiner fields, yet the first test finds both filled in. The node's
    /// 400×300 size is what later decides the decoded pixel size.
    /// </summary>
    private static ImageLoader Build(out Image img, out Node spinner)
    {
        var node = new Node("Picture");
        node.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        img = node.AddComponent<Image>();
        spinner = new Node("Spinner", node);
        spinner.AddComponent<Spinner>();
        spinner.SetActive(false);
        return node.AddComponent<ImageLoader>();
    }

    /// <summary>
    /// Reads halfway across but only a quarter of the way down: (100, 37) in a 200×150 picture.
    /// </summary>
    private static SKColor Centre(Sprite s)
    {
        using var bmp = SKBitmap.FromImage(s.Image);
        return bmp.GetPixel(bmp.Width / 2, bmp.Height / 4);
    }

    // JPEG moves colours by a step or two.
    private static void AssertNear(SKColor expected, SKColor actual)
    {
        // The distance is the largest difference of the three channels, not their sum, and alpha
        // is ignored. Differences of 3, 8 and 5 give 8 and pass; a single 9 fails.
        int d = Math.Max(Math.Abs(expected.Red - actual.Red), Math.Max(Math.Abs(expected.Green - actual.Green), Math.Abs(expected.Blue - actual.Blue)));
        Assert.True(d <= 8, $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void Shows_the_picture_decoded_at_the_size_it_is_drawn_with_the_spinner_on_meanwhile()
    {
        using var m = new MediaRig();
        var loader = Build(out var img, out var spinner);
        Assert.Same(img, loader.img);
        Assert.Same(spinner, loader.spiner);

        loader.Downloading(m.Url("images/stop-a-detail.jpg"), null);
        Assert.True(spinner.ActiveSelf);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the picture");
        m.Rig.Test.Step();

        // 400×300 design units at half scale: 200×150 pixels, from a 1600×1200 file that stays whole on disk.
        Assert.Equal(0.5f, m.Rig.Test.Runtime.UiScale);
        Assert.Equal((200, 150), (img.Sprite!.Width, img.Sprite.Height));
        Assert.False(spinner.ActiveSelf);
        using var saved = SKCodec.Create(m.Cached("Images/stop-a-detail"));
        Assert.Equal(1600, saved.Info.Width);
        AssertNear(SKColors.Teal, Centre(img.Sprite));
    }

    [Fact]
    public void Two_pictures_sharing_a_name_show_whichever_was_cached_first()
    {
        using var m = new MediaRig();
        var loader = Build(out var img, out _);
        // Puts the red x.jpg in the cache as "x". The cache name drops both folder and extension,
        // so other/x.png finds that file and is never requested.
        m.Run(() => Services.Download(m.Url("images/x.jpg")));
        loader.Downloading(m.Url("other/x.png"), null);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the picture");

        AssertNear(SKColors.Red, Centre(img.Sprite!));
        Assert.Equal(0, m.Gets("other/x.png"));
    }

    [Fact]
    public void When_calls_overlap_only_the_latest_address_is_shown()
    {
        using var m = new MediaRig();
        // Holds the first picture back for a second, so that the one requested after it finishes
        // first.
        m.Rig.S.Faults.Add("/media/images/trail-cover.jpg", FaultKind.Slow, delayMs: 1000);
        var loader = Build(out var img, out var spinner);
        loader.Downloading(m.Url("images/trail-cover.jpg"), null);
        m.Rig.Test.StepFor(0.1f);
        loader.Downloading(m.Url("images/x.jpg"), null);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the second picture");
        var second = img.Sprite!;
        // The late picture has to reach the disk, and a little time pass, before the check means
        // anything: only then could it have replaced the newer sprite.
        m.Rig.StepUntil(() => File.Exists(m.Cached("Images/trail-cover")), what: "the first picture to arrive");
        m.Rig.Test.StepFor(0.2f);

        Assert.Same(second, img.Sprite);
        AssertNear(SKColors.Red, Centre(second));
        Assert.False(spinner.ActiveSelf);
    }

    [Fact]
    public void A_failed_download_leaves_the_previous_picture_and_an_empty_address_shows_the_placeholder()
    {
        using var m = new MediaRig();
        var loader = Build(out var img, out var spinner);
        loader.Downloading(m.Url("images/x.jpg"), null);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the picture");
        var shown = img.Sprite;

        loader.Downloading(m.Url("images/missing.jpg"), null);
        // The sprite does not change on failure, so the spinner going off is the sign that the
        // download has ended.
        m.Rig.StepUntil(() => !spinner.ActiveSelf, what: "the failed download to end");
        Assert.Same(shown, img.Sprite);

        // No address: nothing to wait for, and no earlier picture either (a reused row must not show another record's).
        loader.Downloading("", null);
        m.Rig.Test.StepFor(0.5f);
        Assert.False(spinner.ActiveSelf);
        Assert.Null(img.Sprite);
    }

    [Fact]
    public void SetNull_and_destruction_release_the_loaders_own_picture_but_never_a_shared_one()
    {
        using var m = new MediaRig();
        var loader = Build(out var img, out _);
        loader.Downloading(m.Url("images/x.jpg"), null);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the picture");
        var own = img.Sprite!;

        loader.SetNull();
        Assert.Null(img.Sprite);
        // SkiaSharp zeroes the handle of a disposed object, so a zero handle shows that the image
        // was released and not just dropped from view.
        Assert.Equal(IntPtr.Zero, own.Image.Handle);

        using var placeholder = Sprite.FromImage(SKImage.FromEncodedData(MediaFixture.Encode(8, 8, SKColors.Gray, SKEncodedImageFormat.Png)));
        // Assigned directly rather than through Downloading, so the loader does not own it:
        // SetNull takes it off the Image but must leave it usable for others.
        img.Sprite = placeholder;
        loader.SetNull();
        Assert.Null(img.Sprite);
        Assert.NotEqual(IntPtr.Zero, placeholder.Image.Handle);

        loader.Downloading(m.Url("images/x.jpg"), null);
        m.Rig.StepUntil(() => img.Sprite != null, what: "the picture again");
        var again = img.Sprite!;
        loader.Node.Destroy();
        m.Rig.Test.Step();
        Assert.Equal(IntPtr.Zero, again.Image.Handle);
    }
}

using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Tests.UIKit;

/// <summary>Gallery pages show their record's picture through the media cache, from the real content server.</summary>
public class GalleryPageTests
{
    [Fact]
    public void Carousel_and_event_pages_show_their_pictures_in_a_paged_row()
    {
        using var m = new MediaRig();
        var canvas = Ui.CanvasRoot("Gallery", null, 0);
        var row = Galleries.BuildCarousel(canvas, new Vector2(960, 540), Vector2.Zero);
        var a = Galleries.CarouselPage(new PoiImage { images = m.Url("images/stop-a-detail.jpg") }, "A");
        var b = Galleries.MultiImgPage(new MultiImage { image = m.Url("images/x.jpg") }, "B");
        var init = Galleries.Fill(row, new List<Node> { a.Node, b.Node });
        // Read before any step, so the placeholder tint is still there; once the picture is in,
        // the tint turns white and the spinner is switched off.
        Assert.Equal(Theme.Placeholder, a.img!.img!.Color);
        m.Rig.StepUntil(() => a.img.img.Sprite != null && b.img!.img!.Sprite != null, what: "both pictures");
        // The row starts 0.2 s of app time after it is filled, however fast the pictures came.
        m.Rig.StepUntil(() => init.IsCompleted, what: "the row's start");
        m.Rig.Test.Step();
        Assert.Equal(Color.White, a.img.img.Color);
        Assert.False(a.img.spiner!.ActiveSelf);
        Assert.Equal(new[] { 0f, 1f }, row.Control.Product);
        // Building, filling and displaying the page must cost a single request for its picture.
        Assert.Equal(1, m.Gets("images/stop-a-detail.jpg"));
    }

    [Fact]
    public void A_page_with_no_address_keeps_its_tint_and_no_spinner()
    {
        using var m = new MediaRig();
        var page = Galleries.CarouselPage(new PoiImage { images = "" });
        var image = new ImagePage { };
        page.Node.AddComponent(image).img = page.img;
        image.LoadImage(new PoiImage { images = "" });
        m.Rig.Test.Step(5);
        Assert.Null(page.img!.img!.Sprite);
        Assert.Equal(Theme.Placeholder, page.img.img.Color);
        // Nothing is coming: a spinner would turn for ever.
        Assert.False(page.img.spiner!.ActiveSelf);
    }
}

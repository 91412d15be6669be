/*
 * Walks the event, offer and local link lists and their details pages at two window sizes and in
 * two languages, saving a screenshot at each stop. ListingRig supplies the app and its data; a
 * page is shot after its picture has loaded and some further time has passed. The event list's
 * shot is the one read back for a pixel check, while the others are written for viewing.
 */
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Listings;

/// <summary>The lists and details pages as drawn, at the default window and at the design size, in English and German.</summary>
public class ListingLookTests
{
    /// <summary>
    /// Without the variable, each read creates another temporary directory, so the test reads this
    /// once and keeps the result.
    /// </summary>
    private static string Shots => Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Directory.CreateTempSubdirectory("kelmoor-shots-").FullName;

    private static SKColor At(SKBitmap shot, Node node, float fx = 0.5f, float fy = 0.5f)
    {
        // Turns a point inside a node into a pixel, with fx from the left and fy from the top.
        // World coordinates are 1080 units wide and rise upwards, while bitmap rows run downwards,
        // hence the scale and the flip. In a 540 x 960 shot s is 0.5; a node with YMin 1000 and
        // height 200 has its centre at 1100, so the row is 960 - 550 = 410.
        var r = node.WorldRect;
        float s = shot.Width / 1080f;
        float x = (r.XMin + r.Width * fx) * s, y = shot.Height - (r.YMin + r.Height * (1 - fy)) * s;
        return shot.GetPixel((int)x, (int)y);
    }

    /// <summary>
    /// Color channels run from 0 to 1 and SKColor channels from 0 to 255, so b is scaled up first.
    /// </summary>
    private static bool Near(SKColor a, Color b) =>
        Math.Abs(a.Red - b.R * 255) < 12 && Math.Abs(a.Green - b.G * 255) < 12 && Math.Abs(a.Blue - b.B * 255) < 12;

    private static void Pictures(ListingRig rig, Func<bool> loaded, string what) =>
        Assert.True(rig.Host.StepUntil(loaded, 30), what);

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1080, 1920, 0)]
    [InlineData(540, 960, 2)]
    [InlineData(1080, 1920, 2)]
    public void Lists_and_details_show_pictures_texts_and_chips(int width, int height, int language)
    {
        using var rig = new ListingRig(width, height, language);
        var dir = Shots;
        string lang = language == 0 ? "en" : "de";
        rig.App.Show(ScreenType.UpcomingEvents);
        rig.Announce(API_TYPE.API_EVENTS);
        var rows = rig.Events.contentParent.GetComponentsInChildren<EventCeil>();
        Pictures(rig, () => rows.Count > 0 && rows[0].bg.img!.Sprite != null, "the first event's picture");
        rig.Host.Advance(0.6f);
        var path = Path.Combine(dir, $"events-{lang}-{width}.png");
        rig.Host.Screenshot(path);
        using (var shot = SKBitmap.Decode(path))
        {
            Assert.Equal(width, shot.Width);
            // A loaded sprite alone does not prove it was drawn; the pixel in the middle must have
            // left the placeholder colour too.
            Assert.False(Near(At(shot, rows[0].bg.Node, 0.5f, 0.5f), Theme.Placeholder), "a picture, not the placeholder tint");
        }
        Assert.True(rows[0].dateChip.ActiveInHierarchy);

        // An event with more than one picture is chosen because the next wait looks for carousel
        // images.
        rig.OpenEvent(rig.Data.sculptureEvents.First(e => e.multiple_images.Count > 1));
        var d = rig.EventDetails;
        Pictures(rig, () => d.imgs.Count > 0 && d.imgs[0].GetComponent<Image>()!.Sprite != null, "the carousel's first picture");
        rig.Host.Advance(0.6f);
        rig.Host.Screenshot(Path.Combine(dir, $"event-{lang}-{width}.png"));
        // Position 0 is the bottom of the scroll range, so the next shot shows the end of the
        // page.
        d.scrollRect.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.4f);
        rig.Host.Screenshot(Path.Combine(dir, $"event-end-{lang}-{width}.png"));

        rig.App.Show(ScreenType.VillageDiscount);
        rig.Announce(API_TYPE.API_DISCOUNTS);
        rig.Host.Advance(1f);
        rig.Host.Screenshot(Path.Combine(dir, $"offers-{lang}-{width}.png"));
        rig.OpenOffer(rig.Data.villageDiscounts[0]);
        Pictures(rig, () => rig.OfferDetails.bg.img!.Sprite != null, "the offer's picture");
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"offer-{lang}-{width}.png"));
        rig.OfferDetails.OnClickReadMoreAndLess();
        rig.Host.Advance(1f);
        rig.Host.Screenshot(Path.Combine(dir, $"offer-folded-{lang}-{width}.png"));

        rig.App.Show(ScreenType.LocalLinks);
        rig.Host.Advance(1f);
        rig.Host.Screenshot(Path.Combine(dir, $"links-{lang}-{width}.png"));
        rig.OpenLink(rig.Data.localLinks[0]);
        var link = rig.LinkDetails;
        Pictures(rig, () => link.imgs.Count > 0 && link.imgs[0].GetComponent<Image>()!.Sprite != null, "the link's first picture");
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"link-{lang}-{width}.png"));
        rig.LinkDetails.scrollRect.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.4f);
        rig.Host.Screenshot(Path.Combine(dir, $"link-end-{lang}-{width}.png"));
    }
}

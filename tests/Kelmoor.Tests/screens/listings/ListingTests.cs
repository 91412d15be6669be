/*
 * Checks how listings behave: date texts, empty lists, sharing, the strip of other links, contact
 * rows, folding text and the carousel. Tests that need the app build a ListingRig, often change
 * its data first, then show a list and announce the matching API type, or open a details page
 * directly. After that they advance the host's clock and read the screen's nodes. The date and
 * fold-height tests call their functions directly without a rig. Order matters: data has to be
 * changed before the announcement or opening that reads it.
 */
using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Listings;

public class ListingTests
{
    /// <summary>
    /// Looked up on each read, so it follows the runtime of the rig now running. The cast throws if
    /// another kind of share sheet is registered.
    /// </summary>
    private static InAppShareSheet Sheet => (InAppShareSheet)Runtime.Current.Get<IShareSheet>()!;

    /// <summary>
    /// The cases pin down ambiguous forms. With slashes the month is read first, so 07/04/2027 is 4
    /// July, and 30/06/2027 falls back to day first because there is no month 30. With dashes
    /// 12-03-2027 is 12 March, while 01-16-2027 can only be 16 January. After a leading year,
    /// 2027-20-06 likewise yields 20 June.
    /// </summary>
    [Theory]
    // Every form the server writes, in the order the parser tries them.
    [InlineData("01-16-2027", "en", "16 Jan")]
    [InlineData("2027/06/18", "en", "18 Jun")]
    [InlineData("2027-20-06", "en", "20 Jun")]
    [InlineData("2027-03-31", "en", "31 Mar")]
    [InlineData("30/06/2027", "en", "30 Jun")]
    [InlineData("07/04/2027", "en", "04 Jul")]
    [InlineData("12-03-2027", "en", "12 Mar")]
    [InlineData("08/14/202710:30:00", "en", "14 Aug")]
    // The content language's own month names.
    [InlineData("2027/03/12", "de", "12 März")]
    [InlineData("2027/03/12", "pl", "12 mar")]
    [InlineData("2027-01-16", "pl", "16 sty")]
    [InlineData("2027/03/12", "es", "12 mar")]
    [InlineData("2027/03/12", "ga", "12 Márta")]
    [InlineData("2027/03/12", "it", "12 mar")]
    // Too short to be a date: no line, no warning.
    [InlineData("", "en", null)]
    [InlineData("2027", "en", null)]
    // Unreadable: no line, and a warning.
    [InlineData("next Friday", "en", null)]
    [InlineData("2027-13-45", "en", null)]
    public void Dates_show_day_and_month_in_the_content_language_or_not_at_all(string date, string culture, string? shown)
    {
        var warnings = new List<string>();
        void OnLog(string message, string stackTrace, LogLevel level) { if (level == LogLevel.Warning) warnings.Add(message); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed after a failed assertion.
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Equal(shown, Kelmoor.UI.Listings.ShortDate(date, "a test event", CultureInfo.GetCultureInfo(culture)));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        // Length separates the two silent outcomes: "2027" has 4 characters and counts as too
        // short, whereas "next Friday" counts as unreadable. Comparing for equality also proves
        // that readable dates raise no such warning.
        bool unreadable = shown == null && date.Length > 4;
        Assert.Equal(unreadable, warnings.Any(w => w.Contains(date) && w.Contains("a test event")));
    }

    /// <summary>
    /// The indexes select English, German and Polish. The offer case shows that the words around
    /// the date are translated as well as the month.
    /// </summary>
    [Theory]
    [InlineData(0, "16 Jan", "Valid until 31 Mar")]
    [InlineData(2, "16 Jan.", "Gültig bis 31 März")]
    [InlineData(5, "16 sty", "Ważne do 31 mar")]
    public void Rows_write_dates_in_the_selected_language(int language, string eventDate, string offerDate)
    {
        using var rig = new ListingRig(language: language);
        rig.App.Show(ScreenType.UpcomingEvents);
        rig.Announce(API_TYPE.API_EVENTS);
        rig.Host.Advance(0.5f);
        var row = rig.Events.contentParent.GetComponentsInChildren<EventCeil>()[0];
        Assert.Equal(eventDate, row.txtStartDate.Content);
        rig.App.Show(ScreenType.VillageDiscount);
        rig.Announce(API_TYPE.API_DISCOUNTS);
        rig.Host.Advance(0.5f);
        Assert.Equal(offerDate, rig.Offers.contentParent.GetComponentsInChildren<DiscountCeil>()[0].txtEndDate.Content);
    }

    [Fact]
    public void An_unreadable_date_hides_the_date_line_and_the_rest_still_fills()
    {
        using var rig = new ListingRig();
        var e = rig.Data.sculptureEvents[0];
        // Changed before the list is announced, so the row is filled from the unreadable text.
        e.start_date = "sometime in June";
        rig.App.Show(ScreenType.UpcomingEvents);
        rig.Announce(API_TYPE.API_EVENTS);
        rig.Host.Advance(0.5f);
        var row = rig.Events.contentParent.GetComponentsInChildren<EventCeil>()[0];
        Assert.False(row.dateChip.ActiveInHierarchy);
        Assert.Equal(e.name, row.txtTitle.Content);
        Assert.Equal(e.address, row.txtStreetCount.Content);
        Assert.Equal(e.short_desc, row.txtSubDetail.Content);
        // The warning quotes the raw value, which lets a maintainer find the faulty record.
        Assert.Contains(rig.App.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("sometime in June"));

        rig.OpenEvent(e);
        Assert.False(rig.EventDetails.txtStartDate.Node.ActiveInHierarchy);
        Assert.Equal(e.name, rig.EventDetails.txtname.Content);
        Assert.True(rig.EventDetails.contactDetailsParentObj.ActiveInHierarchy);
    }

    /// <summary>
    /// Events have an empty text of their own, while offers and links share the general one.
    /// </summary>
    [Theory]
    [InlineData(0, "No events are planned just now. Have a look again soon.", "Nothing to show yet.")]
    [InlineData(2, "Im Moment sind keine Veranstaltungen geplant. Schau bald wieder vorbei.", "Noch nichts zu sehen.")]
    public void Empty_lists_say_so_in_the_language_and_a_list_with_rows_does_not(int language, string noEvents, string nothing)
    {
        using var rig = new ListingRig(language: language);
        // A copy is needed because Clear empties the very list it was taken from; the copy refills
        // it further down.
        var events = rig.Data.sculptureEvents.ToList();
        rig.Data.sculptureEvents.Clear();
        rig.Data.villageDiscounts.Clear();
        rig.Data.localLinks.Clear();
        rig.App.Show(ScreenType.UpcomingEvents);
        rig.Announce(API_TYPE.API_EVENTS);
        rig.Host.Advance(0.5f);
        Assert.Empty(rig.Events.contentParent.Children);
        Assert.True(rig.Host.IsTextVisible(noEvents));

        rig.App.Show(ScreenType.VillageDiscount);
        rig.Announce(API_TYPE.API_DISCOUNTS);
        rig.Host.Advance(0.5f);
        Assert.Empty(rig.Offers.contentParent.Children);
        Assert.True(rig.Host.IsTextVisible(nothing));

        rig.App.Show(ScreenType.LocalLinks);
        rig.Announce(API_TYPE.API_LOCAL_LINK);
        rig.Host.Advance(0.5f);
        Assert.Empty(rig.Links.contentParent.Children);
        Assert.True(rig.Host.IsTextVisible(nothing));

        // The same list object is refilled instead of replaced, so the return from empty to filled
        // goes through the normal announcement.
        rig.Data.sculptureEvents.AddRange(events);
        rig.App.Show(ScreenType.UpcomingEvents);
        rig.Announce(API_TYPE.API_EVENTS);
        rig.Host.Advance(0.5f);
        Assert.Equal(events.Count, rig.Events.contentParent.Children.Count);
        Assert.False(rig.Events.noEventText.ActiveInHierarchy);
    }

    /// <summary>
    /// The pairs cover an offer shared right after opening, an offer shared once 1.5 seconds have
    /// passed, and an event shared right after opening.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Share_before_the_share_data_waits_for_it_and_then_shares_what_a_direct_share_would(bool offer, bool afterShow)
    {
        using var rig = new ListingRig();
        var e = rig.Data.sculptureEvents[1];
        var d = rig.Data.villageDiscounts[0];
        ListingDetailsScreen screen;
        if (offer) { rig.OpenOffer(d); screen = rig.OfferDetails; }
        else { rig.OpenEvent(e); screen = rig.EventDetails; }
        if (afterShow) rig.Host.Advance(1.5f);

        // Puts the app in the state before the share data has arrived, so the click has to request
        // it.
        rig.Data.shareWithOther = null;
        // Requests may already have been made while the app started, so later checks count from
        // this base.
        int asked = rig.App.Requests("master.php?api=share_text");
        screen.OnClickShare();
        rig.Host.Step();
        // The flag marks a share that is waiting for its data; it drops again once the sheet has
        // opened.
        Assert.True(screen.isShareInit);
        Assert.True(LoadingUI.instance.IsShown);
        Assert.False(Sheet.IsOpen);
        // Another notification while the share waits opens nothing.
        rig.Announce(API_TYPE.API_EVENTS);
        rig.Host.Step();
        Assert.False(Sheet.IsOpen);
        rig.App.Until(() => Sheet.IsOpen, "the sheet after the share data");
        Assert.False(screen.isShareInit);
        // Exactly one more request: neither the wait nor the unrelated notification may ask again.
        Assert.Equal(asked + 1, rig.App.Requests("master.php?api=share_text"));
        var waited = Sheet.Current!;
        Assert.Equal("Kelmoor Guide", waited.Subject);
        // The link is read from the newly loaded object, since the old one was set to null above.
        Assert.Equal(rig.Data.shareWithOther!.share_link, waited.Url);
        // The offer text has a "Valid until" line and no web line, while the event text has a
        // start date and a web address. Both write the month in full, unlike the short form in the
        // rows.
        string expected = offer
            ? "I thought you might be interested in this village discount:\nName : The Mill Café\nValid until : 31 March 2027\nDescription : 10% off lunch for trail walkers\n"
              + "Address : The Mill Yard, Mill Lane, Kelmoor\nTelephone : +353 57 555 0147\nEmail : hello@millcafe.example\n"
              + "This discount has been shared from the Kelmoor Guide app for Linux."
            : "I thought you might be interested in this upcoming event:\nName : Kelmoor Sculpture Festival\nStart Date : 18 June 2027\n"
              + "Description : Three days of open-air art, workshops and live sculpting in the streets of Kelmoor.\nAddress : Market Square, Kelmoor\n"
              + "Telephone : +353 57 555 0100\nEmail : festival@kelmoor.example\nWeb : https://www.kelmoor.example/festival\n"
              + "This event has been shared from the Kelmoor Guide app for Linux.";
        Assert.Equal(expected, waited.Text);
        Assert.Equal(offer ? "The Mill Café" : "Kelmoor Sculpture Festival", waited.Title);
        if (offer) Assert.Contains("========>>>>>>>    API_SHARE_WITH_OTHER", rig.App.LogLines);
        rig.Host.Advance(1f);
        rig.App.Tap("Cancel");

        // Now loaded: the same share opens at once, with the same text, and asks nothing.
        screen.OnClickShare();
        rig.Host.Step();
        Assert.True(Sheet.IsOpen);
        Assert.Equal(expected, Sheet.Current!.Text);
        // The count has not moved since the first share, which proves the loaded data was reused.
        Assert.Equal(asked + 1, rig.App.Requests("master.php?api=share_text"));
        rig.Host.Advance(1f);
        rig.App.Tap("Cancel");

        // A share-data reply asked for by someone else, with nothing pending here, opens no sheet.
        rig.App.Loader.GetShareWithOthers(false);
        rig.App.Until(() => rig.App.Requests("master.php?api=share_text") == asked + 2, "the other share-data request");
        rig.Host.Advance(1f);
        Assert.False(Sheet.IsOpen);
    }

    [Fact]
    public void The_strip_of_local_links_shows_the_others_and_a_tap_replaces_the_page_in_place()
    {
        using var rig = new ListingRig();
        var links = rig.Data.localLinks;
        rig.OpenLink(links[0]);
        var d = rig.LinkDetails;
        // The strip holds an entry for the current link too; that entry is hidden rather than left
        // out, so switching pages only changes which one is inactive.
        Assert.Equal(links.Count, d.otherLocalLinkList.Count);
        // Joins the ids of all inactive entries, so equality with a single id proves that exactly
        // one is hidden and which one it is.
        string Hidden() => string.Join(",", d.otherLocalLinkList.Where(i => !i.Node.ActiveSelf).Select(i => i.GetPOIId()));
        Assert.Equal(links[0].num, Hidden());
        Assert.True(d.ObjCarousel!.ActiveInHierarchy, "the first link has two pictures");

        var second = d.otherLocalLinkList.First(i => i.num == links[1].num);
        second.Node.GetComponent<Button>()!.OnClick.Invoke();
        rig.Host.Advance(0.5f);
        Assert.Equal(ScreenType.LocalLinkDetails, rig.App.Current);
        // Same object, not just equal content: the handler must point at the entry from the data
        // list.
        Assert.Same(links[1], rig.Handler.CurrentLocalLink);
        Assert.Equal(links[1].title, d.txtname.Content);
        Assert.Equal(links[1].num, Hidden());
        // One picture: the cover, not the carousel.
        Assert.Single(links[1].multiple_images);
        Assert.False(d.ObjCarousel.ActiveInHierarchy);
        Assert.True(d.bg.Node.ActiveInHierarchy);
        // The strip is built once, not again for the new link.
        Assert.Equal(links.Count, d.otherLocalLinksParent.Children.Count);

        // A point is set beforehand so that its clearing by Back can be seen; the current link, by
        // contrast, survives Back.
        rig.Handler.CurrentTrailPoi = new Poi();
        rig.Host.Back();
        rig.Host.Advance(1.2f);
        Assert.Equal(ScreenType.LocalLinks, rig.App.Current);
        Assert.Null(rig.Handler.CurrentTrailPoi);
        Assert.Same(links[1], rig.Handler.CurrentLocalLink);
    }

    /// <summary>
    /// The last column lists the expected rows in the order in which the test collects them below.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "")]
    [InlineData("", "0575550100", "", "", "tel")]
    [InlineData("https://kelmoor.example", "0575550100", "a@kelmoor.example", "Mill Lane", "web,tel,mail,address")]
    public void A_local_link_shows_only_the_contact_rows_it_has(string website, string tel, string email, string address, string rows)
    {
        using var rig = new ListingRig();
        // Built by hand and not part of the data lists, so each contact field can be blank on its
        // own. The p tags check that markup is stripped from the shown text.
        var link = new LocalLink { num = "99", title = "Test link", sub_title = "<p>Sub</p>", description = "<p>About</p>", website = website, tel = tel, email = email, address = address, cover_image = rig.Data.localLinks[0].cover_image };
        rig.OpenLink(link);
        var d = rig.LinkDetails;
        var shown = new List<string>();
        // Visibility is read from the text's parent, because the whole row is hidden and not just
        // its text.
        if (d.txtWebsite.Node.Parent!.ActiveInHierarchy) shown.Add("web");
        if (d.txtTel.Node.Parent!.ActiveInHierarchy) shown.Add("tel");
        if (d.txtEmail.Node.Parent!.ActiveInHierarchy) shown.Add("mail");
        if (d.txtAddress.Node.Parent!.ActiveInHierarchy) shown.Add("address");
        Assert.Equal(rows, string.Join(",", shown));
        // Without a single contact row the surrounding card has to disappear as well.
        Assert.Equal(rows.Length > 0, d.contactDetailsParentObj.ActiveInHierarchy);
        Assert.Equal("Sub", d.txtShortDesc.Content);
        Assert.Equal("Test link", d.txtname.Content);
    }

    /// <summary>
    /// The height runs linearly from 600 to 210: at p 0.5 it is 600 - 390 / 2 = 405. Progress above
    /// 1 is held at the end value, so p 2 still gives 210.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 405f)]
    [InlineData(1f, 210f)]
    [InlineData(2f, 210f)]
    public void Folding_moves_the_height_from_unfolded_to_folded_and_back(float p, float folding)
    {
        Assert.Equal(folding, ScreenVillageDiscountDetailsUI.FoldHeight(false, 600, 210, p), 3);
        // Unfolding mirrors folding, and the two heights add up to 600 + 210 = 810 at any p.
        Assert.Equal(810 - folding, ScreenVillageDiscountDetailsUI.FoldHeight(true, 600, 210, p), 3);
    }

    [Fact]
    public void The_offer_description_folds_and_unfolds_with_its_height_animated()
    {
        using var rig = new ListingRig();
        rig.OpenOffer(rig.Data.villageDiscounts[0]);
        var d = rig.OfferDetails;
        float unfolded = d.initHeight;
        // A precondition of the data: without a clear gap between the heights there would be no
        // value in between to observe.
        Assert.True(unfolded > d.targetHeight + 50, "a description longer than the folded height");
        Assert.Equal(unfolded, d.detailMaskRect.PreferredHeight);
        Assert.Equal("Show less", d.txtReadMoreBtn.Content);
        Assert.True(d.txtDescription.Node.ActiveInHierarchy);
        // Unfolded, the mask holds the whole text.
        Assert.True(Math.Abs(d.txtDescription.Node.Rect.Height - d.detailMaskRect.Node.Rect.Height) < 2);

        d.OnClickReadMoreAndLess();
        rig.Host.Step();
        // Short enough to catch the animation under way; the further 0.3 below has to be enough to
        // finish it.
        rig.Host.Advance(0.06f);
        float mid = d.detailMaskRect.PreferredHeight;
        Assert.InRange(mid, d.targetHeight + 1, unfolded - 1);
        rig.Host.Advance(0.3f);
        // Exact equality, so the animation must end on the target itself and not merely near it.
        Assert.Equal(d.targetHeight, d.detailMaskRect.PreferredHeight);
        Assert.Equal("Read more", d.txtReadMoreBtn.Content);
        Assert.True(d.isSamllContent);
        // Full and shortened descriptions are separate nodes, and exactly one of them is active
        // once the fold has finished.
        Assert.True(d.txtDescriptionLess.Node.ActiveInHierarchy);
        Assert.False(d.txtDescription.Node.ActiveInHierarchy);
        // The arrow is flipped by its vertical scale: 1 when folded, -1 when unfolded.
        Assert.Equal(1f, d.errow.LocalScale.Y);
        Assert.True(Math.Abs(d.detailMaskRect.Node.Rect.Height - d.targetHeight) < 2);

        d.OnClickReadMoreAndLess();
        rig.Host.Step();
        rig.Host.Advance(0.06f);
        Assert.InRange(d.detailMaskRect.PreferredHeight, d.targetHeight + 1, unfolded - 1);
        rig.Host.Advance(0.3f);
        Assert.Equal(unfolded, d.detailMaskRect.PreferredHeight);
        Assert.Equal("Show less", d.txtReadMoreBtn.Content);
        Assert.False(d.isSamllContent);
        Assert.True(d.txtDescription.Node.ActiveInHierarchy);
        Assert.Equal(-1f, d.errow.LocalScale.Y);
    }

    [Fact]
    public void Contact_booking_and_map_actions_go_through_the_link_handler_or_say_what_is_missing()
    {
        using var rig = new ListingRig();
        var links = new RecordingLinkHandler();
        // Registered after the rig has started but before any action, so the details page's links
        // reach the recorder.
        rig.Host.Runtime.Register<ILinkHandler>(links);
        var e = rig.Data.sculptureEvents[0];
        rig.OpenEvent(e);
        var d = rig.EventDetails;
        d.OpenMobilenumber();
        d.OpneMail();
        d.OpneBookingUrl();
        Assert.Equal(new[] { "tel:+353575550120", "mailto:library@kelmoor.example", "https://www.kelmoor.example/library/events" }, links.Opened);

        // Each of these values must count as "no address" and bring up the message; the value
        // doubles as the assertion text, so a failure names its case.
        foreach (var na in new[] { "NA", "na", "nA", "" })
        {
            d._sculpEvent.booking_url = na;
            d.OpneBookingUrl();
            rig.Host.Advance(0.5f);
            Assert.True(rig.Host.IsTextVisible("More info URL is Empty."), na);
            rig.App.Tap("OK");
        }
        // Still the three links from above, so none of the refused bookings reached the handler.
        Assert.Equal(3, links.Opened.Count);

        d._sculpEvent.video_360_url = "";
        d.Play360Video();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("360 video not available."));
        rig.App.Tap("OK");
        d._sculpEvent.logitude = "";
        d.ShowGoogleMap();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("Unable to determine event location."));
        rig.App.Tap("OK");
        // A refused action leaves the user on the same page.
        Assert.Equal(ScreenType.EventsDetails, rig.App.Current);

        var offer = rig.Data.villageDiscounts[1];
        // A single space must count as a missing coordinate, not just an absent value.
        offer.latitude = " ";
        rig.OpenOffer(offer);
        rig.OfferDetails.OnClickOpenMap();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("Unable to determine village discount location."));
        rig.App.Tap("OK");
        Assert.Equal(ScreenType.VillageDiscDetails, rig.App.Current);
        // The same offer with a usable latitude now opens the map, which shows that the blank
        // value alone caused the refusal.
        offer.latitude = "53.10230";
        rig.OfferDetails.OnClickOpenMap();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.DiscountPoiMap, rig.App.Current);
    }

    [Fact]
    public void An_event_with_several_pictures_pages_through_them_by_itself_and_wraps()
    {
        using var rig = new ListingRig();
        var e = rig.Data.sculptureEvents.First(x => x.multiple_images.Count == 3);
        rig.OpenEvent(e);
        var d = rig.EventDetails;
        rig.Host.Advance(0.5f);
        Assert.Equal(3, d.imgs.Count);
        Assert.Equal(3, d.dots.Count);
        Assert.False(d.bg.Node.ActiveInHierarchy);
        // Index of the dot that is on; FindIndex returns -1 if none is, which would fail the
        // comparisons.
        int Page() => d.dots.FindIndex(t => t.IsOn);
        Assert.Equal(0, Page());
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // One paging interval plus 0.6 for the move to finish, so each pass should see one
            // page turn: 0 to 1, 1 to 2, then 2 back to 0.
            rig.Host.Advance(d.time + 0.6f);
            seen.Add(Page());
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        rig.Host.Back();
        rig.Host.Advance(1.5f);
        // Leaving the page empties both the image list and the node that held the pictures, so a
        // later event starts without leftovers.
        Assert.Empty(d.imgs);
        Assert.Empty(d.carouselImgParent.Children);
    }
}

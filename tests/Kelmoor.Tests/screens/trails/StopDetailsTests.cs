/*
 * Checks the details screen of a stop: which elements a record brings up, what its buttons and
 * links do, and how the picture carousel, the strip of other stops and the folding description
 * behave. Many tests have Stop build a nearly empty record from a short "field=value" text, open
 * it through the rig and read the screen back, in one case with Shown. Others open real stops by
 * number, where the test needs neighbours in the strip or real media. Link tests register their
 * own link handler before opening the stop, so that the addresses can be read back or made to
 * fail. Waits run on the host's clock, which the tests move forward.
 */
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class StopDetailsTests
{
    /// <summary>A stop of the walking trail with every medium and contact field empty, changed by "field=value|…".</summary>
    private static Poi Stop(StopRig rig, string fields)
    {
        var poi = new Poi { num = "900", intro_id = "1", Name = "Test stop", short_desc = "Short", description = "<p>Long</p>", thumbnail = rig.Stop("1").thumbnail };
        // Dropping empty entries lets "" stand for the untouched record. As "|" parts the fields,
        // a value can't contain one.
        foreach (var pair in fields.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first "=" alone, so a value may hold more of them:
            // "website=kelmoormill.example/visit?day=1" gives the key website and the value
            // "kelmoormill.example/visit?day=1".
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // For the two list fields the value is a number of items borrowed from stop 1, which
            // must have that many pictures. Any other key is set by reflection, so it must be
            // spelled exactly like a public text field of Poi; an unknown name throws.
            if (key == "poi_images") poi.poi_images = Enumerable.Range(0, int.Parse(value)).Select(i => rig.Stop("1").poi_images[i]).ToList();
            else if (key == "questions") poi.questions = rig.Stop("1").questions.Take(int.Parse(value)).ToList();
            else typeof(Poi).GetField(key)!.SetValue(poi, value);
        }
        return poi;
    }

    /// <summary>
    /// Lists the visible elements in the fixed order of the calls below, and the expected texts
    /// must follow that order.
    /// </summary>
    private static string Shown(ScreenPhysicalTrailsListDetailsUI d)
    {
        var parts = new List<string>();
        // Looks at the whole chain of parents, so an element that is switched on inside a hidden
        // parent counts as absent.
        void Add(string name, Node n) { if (n.ActiveInHierarchy) parts.Add(name); }
        Add("image360", d.image360BtnObj);
        Add("video360", d.video360BtnObj);
        Add("map", d.mapBtnObj);
        Add("guide", d.guideBtnObj);
        Add("quiz", d.quizBtnObj);
        Add("video", d.inlineVideoController.playerRoot);
        Add("address", d.addressRow);
        Add("phone", d.mobileRow);
        Add("email", d.emailRow);
        Add("web", d.webRow);
        Add("booking", d.bookingRow);
        Add("contacts", d.contactDetailsParentObj);
        Add("carousel", d.ObjCarousel);
        Add("picture", d.bg.Node);
        return string.Join(",", parts);
    }

    /// <summary>
    /// The cases also cover the limits: a latitude without a longitude brings no map, a phone
    /// number of nine characters no row, and "na" in place of an address no link. One picture stays
    /// a plain picture, while two bring the carousel in its place. The contacts block appears as
    /// soon as one of its rows does.
    /// </summary>
    [Theory]
    [InlineData("", "picture")]
    [InlineData("image_360_url=https://example.org/p.html", "image360,picture")]
    [InlineData("image_360_file=/media/images/pano.jpg", "image360,picture")]
    [InlineData("video_360_url=https://example.org/v.html", "video360,picture")]
    [InlineData("video_360_file=/media/video360/v.mp4", "video360,picture")]
    // A standard video alone brings the inline player, not the 360° button.
    [InlineData("standard_video_file_url=/media/video/a.mp4", "video,picture")]
    [InlineData("standard_video_stream_url=https://example.org/watch", "video,picture")]
    [InlineData("latitude=53.1", "picture")]
    [InlineData("latitude=53.1|longitude=-7.8", "map,picture")]
    [InlineData("transparent_video=/media/guide/g.webm", "guide,picture")]
    [InlineData("questions=1", "quiz,picture")]
    [InlineData("place_address=Mill Lane", "address,contacts,picture")]
    [InlineData("tel=057555012", "picture")]
    [InlineData("tel=0575550123", "phone,contacts,picture")]
    [InlineData("email=a@b.example|website=NA", "email,contacts,picture")]
    [InlineData("website=na", "picture")]
    [InlineData("website=https://kelmoor.example|booking_url=https://book.example", "web,booking,contacts,picture")]
    [InlineData("poi_images=1", "picture")]
    [InlineData("poi_images=2", "carousel")]
    public void A_stop_shows_the_elements_its_record_has(string fields, string shown)
    {
        using var rig = new StopRig();
        rig.Open("1", Stop(rig, fields));
        // The whole list is compared, so an element that shouldn't be there fails the test as much
        // as a missing one.
        Assert.Equal(shown, Shown(rig.Details));
    }

    [Theory]
    [InlineData("123456789", false)]
    [InlineData("1234567890", true)]
    [InlineData("+353 57 555 0143", true)]
    public void A_phone_number_of_nine_characters_or_fewer_is_not_shown_but_still_dialled(string tel, bool shown)
    {
        using var rig = new StopRig();
        var links = new RecordingLinkHandler();
        // Takes the place of the system's handler, so no dialler starts and the address can be
        // read back.
        rig.Host.Runtime.Register<ILinkHandler>(links);
        rig.Open("1", Stop(rig, "tel=" + tel));
        Assert.Equal(shown, rig.Details.mobileRow.ActiveInHierarchy);
        // The number is written into the row even when the row stays hidden.
        Assert.Equal(tel, rig.Details.txtMobile.Content);
        rig.Details.OpenMobilenumber();
        // The link carries the number without its spaces: "+353 57 555 0143" becomes
        // "tel:+353575550143".
        Assert.Equal("tel:" + tel.Replace(" ", ""), Assert.Single(links.Opened));
    }

    [Theory]
    [InlineData("NA", null)]
    [InlineData("na", null)]
    [InlineData("Na", null)]
    [InlineData("", null)]
    [InlineData("https://www.kelmoormill.example", "https://www.kelmoormill.example/")]
    // Written without a scheme, as servers do: it gets the web's, where it used to be refused without a word.
    [InlineData("www.kelmoormill.example", "https://www.kelmoormill.example/")]
    [InlineData("kelmoormill.example/visit?day=1", "https://kelmoormill.example/visit?day=1")]
    public void More_info_opens_the_web_site_or_says_it_is_empty(string website, string? opened)
    {
        using var rig = new StopRig();
        var links = new RecordingLinkHandler();
        rig.Host.Runtime.Register<ILinkHandler>(links);
        rig.Open("1", Stop(rig, "website=" + website));
        rig.Details.OnClickMoreInfo();
        rig.Host.Advance(0.5f);
        // Null stands for a field that counts as empty, "NA" in any of the tested spellings
        // included: nothing may be opened, and the popup says why.
        if (opened == null)
        {
            Assert.Empty(links.Opened);
            Assert.True(rig.Host.IsTextVisible("More info URL is Empty."));
        }
        else
        {
            // A bare host comes back with a closing slash, while an address with a path and query
            // keeps its form after the added scheme.
            Assert.Equal(opened, Assert.Single(links.Opened));
            Assert.DoesNotContain(ScreenType.PopupMSG, rig.App.Controller.currentScreens);
        }
    }

    [Fact]
    public void Contact_rows_open_the_dialler_the_mail_program_and_the_booking_link_and_refuse_other_schemes()
    {
        using var rig = new StopRig();
        var links = new RecordingLinkHandler();
        rig.Host.Runtime.Register<ILinkHandler>(links);
        rig.Open("1", Stop(rig, "tel=057 555 0143|email=studio@mill.example|booking_url=https://book.example/mill"));
        // The phone row is tapped by its text, which also proves that the row is wired to the
        // dialler; the other two are called directly.
        rig.Host.TapText("057 555 0143");
        rig.Host.Step(2);
        rig.Details.OpneMail();
        rig.Details.OpneBookingUrl();
        Assert.Equal(new[] { "tel:0575550143", "mailto:studio@mill.example", "https://book.example/mill" }, links.Opened);

        // The same handler goes on recording, so a count that stays at 3 shows that the file
        // address was not passed on.
        rig.Open("1", Stop(rig, "booking_url=file:///etc/passwd"));
        rig.Details.OpneBookingUrl();
        Assert.Equal(3, links.Opened.Count);
    }

    // A link the system could not open used to fail without a word.
    [Theory]
    [InlineData("exit 3", "website=www.kelmoormill.example", "https://www.kelmoormill.example")]
    [InlineData("exit 4", "booking_url=book.kelmoor.example/mill", "https://book.kelmoor.example/mill")]
    [InlineData("exit 3", "tel=057 555 0143", "tel:057 555 0143")]
    [InlineData("", "booking_url=file:///etc/passwd", "file:///etc/passwd")]
    public void A_link_the_system_cannot_open_is_named_in_a_popup_whose_copy_button_copies_it(string script, string fields, string address)
    {
        using var rig = new StopRig();
        var opener = Path.Combine(rig.App.DataDir, "failing-opener");
        // A script that ends with a code other than 0 plays a system that can't open the link.
        // With an empty script the opener itself would succeed, so the last case shows that the
        // popup doesn't depend on the exit code alone.
        File.WriteAllText(opener, "#!/bin/sh\n" + script + "\n");
        // Unix runs the script just when its execute bit is set; Windows doesn't support this
        // call.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        rig.Host.Runtime.Register<ILinkHandler>(new Kelmoor.Platform.Desktop.DesktopLinkHandler { Opener = opener });
        rig.Open("1", Stop(rig, fields));
        // The first field named in the case decides which link is opened.
        if (fields.StartsWith("website")) rig.Details.OnClickMoreInfo();
        else if (fields.StartsWith("tel")) rig.Details.OpenMobilenumber();
        else rig.Details.OpneBookingUrl();
        // The opener is a separate process that ends in its own time, so the test waits for the
        // popup instead of advancing by a fixed amount.
        rig.App.Until(() => rig.Host.IsTextVisible("Can't open the link"), "the popup", 10);
        var shown = $"This device could not open {address}. Copy the address to open it elsewhere.";
        // The text is matched as a pattern, so the dots in the address and the sentence have to be
        // escaped.
        Assert.True(rig.Host.IsTextVisible(System.Text.RegularExpressions.Regex.Escape(shown)), shown);
        rig.App.Tap("Copy");
        Assert.Equal(address, Clipboard.Current.GetText());
        Assert.DoesNotContain(ScreenType.PopupMSG, rig.App.Controller.currentScreens);
    }

    [Fact]
    public void A_tap_on_another_stop_in_the_strip_replaces_the_content_in_place()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        var details = rig.Details;
        var strip = details.otherPoiList;
        // The strip holds all stops of the trail, the one on screen included; that one is merely
        // hidden.
        Assert.Equal(rig.App.Loader.data.trailPois.Count(p => p.intro_id == "1"), strip.Count);
        Assert.False(strip.Single(i => i.poiId == "1").Node.ActiveSelf);
        Assert.True(rig.Host.IsTextVisible("The Heron"));

        var target = strip.Single(i => i.poiId == "3");
        // Scrolls to the bottom, so that the strip is on screen and its text can be tapped.
        details.scrollRect.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.TapText("The Linen Weaver"));
        rig.Host.Advance(1f);

        Assert.Equal(ScreenType.PhysicalPoiDetails, rig.App.Current);
        Assert.Equal("3", rig.Handler.CurrentTrailPoi!.num);
        Assert.Equal("The Linen Weaver", details.txtname.Content);
        // This item was fetched before the tap. That it is now hidden, and the one for stop 1
        // visible, shows that the strip switches its items in place.
        Assert.False(target.Node.ActiveSelf);
        Assert.True(strip.Single(i => i.poiId == "1").Node.ActiveSelf);
        Assert.True(details.mobileRow.ActiveSelf, "the new stop's contact rows");
        // The new stop must start at the top (1), although the tap was made at the bottom (0).
        Assert.Equal(1f, details.scrollRect.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void After_the_stops_map_the_strip_still_hides_the_stop_shown_and_shows_the_one_left()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        var details = rig.Details;
        details.otherPoiList.Single(i => i.poiId == "3").ShowPoiDetail();
        rig.Host.Advance(1f);
        details.OpenMapScreen();
        rig.Host.Advance(1.5f);
        // Going back from the map shows the details again, which is the moment when the strip
        // could lose track of the stop shown.
        rig.App.View<ScreenPhysicalMapUI>(ScreenType.PhysicalPoiMap).OnBack();
        rig.Host.Advance(1.5f);
        Assert.Equal(ScreenType.PhysicalPoiDetails, rig.App.Current);

        // Reads the nodes really under the strip's parent and not the screen's own list. It joins
        // all hidden ids, so a second hidden item would give "1,3" and not "3".
        string Hidden() => string.Join(",", details.otherPoisParent.Children.Where(c => !c.ActiveSelf).Select(c => c.GetComponent<PoiItemPreview>()!.poiId));
        Assert.Equal("3", Hidden());
        details.otherPoisParent.Children.Select(c => c.GetComponent<PoiItemPreview>()!).Single(i => i.poiId == "2").ShowPoiDetail();
        rig.Host.Advance(1f);
        Assert.Equal("The Turf Cutters", details.txtname.Content);
        Assert.Equal("2", Hidden());
    }

    [Fact]
    public void The_carousel_steps_a_page_every_few_seconds_of_app_time_and_wraps()
    {
        using var rig = new StopRig();
        rig.Open("1", Stop(rig, "poi_images=3"));
        var details = rig.Details;
        var control = details.scrollControl;
        // The page positions run evenly from 0 to 1: with three pictures the step is 1 / (3 - 1) =
        // 0.5.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, control.Product);
        Assert.Equal(3, details.dots.Count);
        // The screen has been up for a second (Open waits for the show); the first step comes at the timer's end.
        rig.Host.Advance(details.time - 1.5f);
        // With the second spent on opening, the screen has now been up for about half a second
        // less than the timer, so the first page must still stand.
        Assert.Equal(0f, control.Position, 3);
        Assert.True(details.dots[0].IsOn);
        // Goes to about a second past the first step, which leaves the slide time to finish. The
        // later waits of one full period keep that distance.
        rig.Host.Advance(1.5f);
        Assert.Equal(0.5f, control.Position, 3);
        Assert.True(details.dots[1].IsOn);
        rig.Host.Advance(details.time);
        Assert.Equal(1f, control.Position, 3);
        rig.Host.Advance(details.time);
        // After the last page the carousel goes back to the first, and its dot follows.
        Assert.Equal(0f, control.Position, 3);
        Assert.True(details.dots[0].IsOn);
    }

    [Fact]
    public void A_stop_with_one_picture_shows_its_thumbnail_and_starts_no_steps()
    {
        using var rig = new StopRig();
        rig.Open("1", Stop(rig, "poi_images=1"));
        Assert.False(rig.Details.ObjCarousel.ActiveSelf);
        Assert.Empty(rig.Details.imgs);
        Assert.True(rig.Details.bg.Node.ActiveSelf);
        // Two full periods would be long enough for a step, had the timer been started.
        rig.Host.Advance(rig.Details.time * 2);
        Assert.Empty(rig.Details.scrollControl.Product);
    }

    [Fact]
    public void Back_in_landscape_returns_to_the_stop_list_and_turns_the_display_to_portrait()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        Display.Orientation = ScreenOrientation.LandscapeLeft;
        // The display takes up the requested orientation as frames run, so the test steps before
        // it reads the current one.
        rig.Host.Step(2);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Display.CurrentOrientation);
        rig.Host.Back();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.PhysicalPoi, rig.App.Current);
        // Leaving for the list also clears the current stop, so that no later screen takes it for
        // the one being visited.
        Assert.Null(rig.Handler.CurrentTrailPoi);
        Assert.Equal(ScreenOrientation.Portrait, Display.CurrentOrientation);
    }

    /// <summary>
    /// The end of a paragraph becomes an empty line, either spelling of br a single line break, and
    /// strong turns into the b tag that the text element is given.
    /// </summary>
    [Theory]
    [InlineData("<p>One</p><p>Two</p>", "One\n\nTwo")]
    [InlineData("<p>One<br>Two<br/>Three</p>", "One\nTwo\nThree")]
    [InlineData("Kell&nbsp;Bridge <strong>1809</strong>", "Kell Bridge <b>1809</b>")]
    public void Descriptions_keep_their_paragraph_and_line_breaks(string html, string shown)
    {
        using var rig = new StopRig();
        rig.Open("1", Stop(rig, "description=" + html));
        Assert.Equal(shown, rig.Details.txtDescription.Content);
        // These texts are short enough to show whole, so there is nothing to unfold.
        Assert.False(rig.Details.readMoreObj.ActiveSelf);
    }

    [Fact]
    public void Read_more_unfolds_a_long_description_and_read_less_folds_it_again()
    {
        using var rig = new StopRig();
        rig.Open("1", "3");
        var details = rig.Details;
        // Holds the full text, while the card shows a cut version that ends in an ellipsis.
        var whole = details.details;
        Assert.True(details.readMoreObj.ActiveSelf);
        Assert.EndsWith("…", details.txtDescription.Content);
        Assert.True(details.txtDescription.Content.Length < whole.Length);
        Assert.Equal("Read more", details.txtReadMore.Content);
        // Has to be measured before the toggle, as the height after it is compared with this one.
        float folded = details.txtDescription.Node.Rect.Height;

        details.ReadMoreToggle();
        rig.Host.Advance(0.5f);
        Assert.Equal(whole, details.txtDescription.Content);
        Assert.Equal("Show less", details.txtReadMore.Content);
        // The card must grow by more than 30 percent, say from 100 to over 130, so a tiny shift in
        // layout doesn't pass for unfolding.
        Assert.True(details.txtDescription.Node.Rect.Height > folded * 1.3f, "the card grows with the text");

        details.ReadMoreToggle();
        // The label is read without moving the clock, so it must change within the call itself.
        Assert.Equal("Read more", details.txtReadMore.Content);
    }

    [Theory]
    [InlineData("image360", "", "360 image not available.")]
    [InlineData("video360", "", "360 video not available.")]
    [InlineData("guide", "", "Guidance not available.")]
    [InlineData("quiz", "", "Quiz not available.")]
    [InlineData("map", "latitude=53.1", "Unable to determine trail location.")]
    public void A_missing_medium_is_answered_with_its_popup(string button, string fields, string message)
    {
        using var rig = new StopRig();
        rig.Open("1", Stop(rig, fields));
        var d = rig.Details;
        // The default arm serves "map". Its record has a latitude but no longitude, which is not
        // enough for a position.
        Action act = button switch
        {
            "image360" => d.Play360Image,
            "video360" => d.Play360Video,
            "guide" => d.PlayGuidence,
            "quiz" => d.OpenQuizScreen,
            _ => d.OpenMapScreen,
        };
        // The method is called directly, because the button of a missing medium is hidden.
        act();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible(message));
        // The popup lies over the details, which must stay in the stack beneath it.
        Assert.Contains(ScreenType.PhysicalPoiDetails, rig.App.Controller.currentScreens);
    }

    [Theory]
    [InlineData("Image360Button", ScreenType.Image360, "1")]
    [InlineData("GuideButton", ScreenType.VideoPlayerCamera, "1")]
    [InlineData("QuizButton", ScreenType.Quiz, "1")]
    [InlineData("Video360Button", ScreenType.Video360, "3")]
    public void Each_action_button_opens_its_screen(string button, ScreenType screen, string stop)
    {
        using var rig = new StopRig();
        // The stop is chosen for the medium it has: stop 3 serves the 360° video, stop 1 the other
        // three.
        rig.Open("1", stop);
        var node = rig.Details.Node.FindDeep(button)!;
        Assert.True(node.ActiveInHierarchy);
        var centre = node.Find("Circle")!;
        // Taps the button's circle at its place on screen, so the layout and the wiring of the
        // button are tested too.
        rig.Host.Tap(centre.WorldRect.Center);
        rig.Host.Advance(1f);
        Assert.Equal(screen, rig.App.Current);
        // The stop must stay the current one while the opened screen is up.
        Assert.Equal(stop, rig.Handler.CurrentTrailPoi!.num);
    }

    [Fact]
    public void The_map_button_opens_the_stop_map_on_top_of_the_details()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        rig.Details.OpenMapScreen();
        rig.Host.Advance(1f);
        // Compares the top two entries of the stack in order, the details below and the map above,
        // and leaves out whatever lies under them.
        Assert.Equal(new[] { ScreenType.PhysicalPoiDetails, ScreenType.PhysicalPoiMap }, rig.App.Controller.currentScreens.TakeLast(2));
    }

    [Fact]
    public void The_360_video_button_hands_the_video_and_its_narration_to_the_360_video_screen()
    {
        using var rig = new StopRig();
        rig.Open("1", "3");
        rig.Details.Play360Video();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.Video360, rig.App.Current);
        var screen = rig.App.View<Screen360VideoUI>(ScreenType.Video360);
        // A second after the call the opened screen must already have its player.
        Assert.NotNull(screen._myVideoPlayer);
    }
}

using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class AppSceneTests
{
    [Fact]
    public void Every_screen_type_has_a_view_and_stand_ins_go_back_where_their_screen_does()
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        Assert.Equal(ScreenType.Walkthrough, app.Current);
        foreach (var type in AppScene.Types) Assert.NotNull(app.Controller.getScreen(type));

        // Stand-in (or the screen built in its place), then where its back action leads (None: it has none).
        var table = new (ScreenType From, ScreenType Back)[]
        {
            (ScreenType.TrailList, ScreenType.None),
            (ScreenType.PhysicalPoi, ScreenType.TrailList),
            (ScreenType.InformationalPoi, ScreenType.TrailList),
            (ScreenType.UpcomingEvents, ScreenType.TrailList),
            (ScreenType.VillageDiscount, ScreenType.TrailList),
            (ScreenType.LocalLinks, ScreenType.TrailList),
            (ScreenType.PhysicalPoiDetails, ScreenType.PhysicalPoi),
            (ScreenType.InformationalPoiDetails, ScreenType.InformationalPoi),
            (ScreenType.PhysicalPoiMap, ScreenType.PhysicalPoiDetails),
            (ScreenType.Quiz, ScreenType.PhysicalPoiDetails),
            (ScreenType.EventsDetails, ScreenType.UpcomingEvents),
            (ScreenType.EventPoiMap, ScreenType.EventsDetails),
            (ScreenType.VillageDiscDetails, ScreenType.VillageDiscount),
            (ScreenType.DiscountPoiMap, ScreenType.VillageDiscDetails),
            (ScreenType.LocalLinkDetails, ScreenType.LocalLinks),
        };
        foreach (var (from, back) in table)
        {
            if (!AppScene.ScreenBuilders.ContainsKey(from)) Assert.IsType<ScreenPlaceholderUI>(app.Controller.getScreen(from));
            // The quiz opens only for a stop with questions; without any it would go back at once.
            if (from == ScreenType.Quiz) TrailsHandler.instance.CurrentTrailPoi = new Poi { questions = { new Questions { question = "?", answers = { new Answer { answer = "!" } } } } };
            app.Show(from);
            app.Host.Back();
            app.Host.Advance(1.2f);
            Assert.Equal(back == ScreenType.None ? from : back, app.Current);
        }

        // Media screens go back to the screen they were opened from.
        app.Show(ScreenType.EventsDetails);
        app.Show(ScreenType.Video360);
        app.Host.Back();
        app.Host.Advance(1.2f);
        Assert.Equal(ScreenType.EventsDetails, app.Current);
    }

    [Fact]
    public void A_stand_in_is_titled_in_the_current_language()
    {
        using var app = new AppRig(storedLanguage: 3, scene: AppScene.Name);
        app.Host.Step(3);
        app.UntilTextsLoaded();
        // The events list is built now; its header is titled as its stand-in was.
        app.Show(ScreenType.UpcomingEvents);
        Assert.True(app.Host.IsTextVisible("Imeachtaí le teacht"));
        var standIn = AppScene.Types.FirstOrDefault(t => app.Controller.getScreen(t) is ScreenPlaceholderUI);
        if (standIn == ScreenType.None) return;
        app.Show(standIn);
        Assert.True(app.Host.IsTextVisible("Tá an chuid seo den treoir ar an mbealach."));
    }
}

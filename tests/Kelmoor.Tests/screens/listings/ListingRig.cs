/*
 * Starts an AppRig on the app scene and brings it to the state the listing tests begin from: a
 * language is chosen first, then the events, offers and local links are fetched. The constructor
 * returns only when all three lists have rows, so a test can index into them at once. The
 * properties are shortcuts to the rig's screens, handler and data. The Open methods hand a record
 * to TrailsHandler and then show its details page. Dispose ends the AppRig beneath.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Listings;

/// <summary>The "App" scene with the demo events, offers and local links loaded from the content server, in a language.</summary>
public sealed class ListingRig : IDisposable
{
    public ListingRig(int width = 540, int height = 960, int language = 0, Action<AppRig>? prepareData = null)
    {
        App = new AppRig(storedLanguage: language, scene: AppScene.Name, width: width, height: height, prepareData: prepareData);
        App.Host.Step(3);
        var languages = App.Loader.GetLanguageList();
        App.Until(() => languages.IsCompleted, "the language list");
        // ChangeLonguage runs once the language list is in, and the lists are requested only when
        // the selected locale's code equals the loader's current language.
        LocaleSelector.instance.ChangeLonguage();
        App.Until(() => App.Loader.currentLanguage != null && Localization.SelectedLocale?.Code == App.Loader.currentLanguage.isocode, "the language");
        App.Loader.GetSculptureEvetns(false);
        App.Loader.GetVillageDiscount(false);
        App.Loader.GetLocalLinks();
        // All three counts must be above zero, so one list that stays empty holds the wait even
        // when the other two have arrived.
        App.Until(() => App.Loader.data.sculptureEvents.Count > 0 && App.Loader.data.villageDiscounts.Count > 0 && App.Loader.data.localLinks.Count > 0, "events, offers and links");
    }

    public AppRig App { get; }

    public HeadlessHost Host => App.Host;

    public TrailsHandler Handler => TrailsHandler.instance;

    public ApiData Data => App.Loader.data;

    public ScreenUpcomingEventsUI Events => App.View<ScreenUpcomingEventsUI>(ScreenType.UpcomingEvents);

    public ScreenEventDetailsUI EventDetails => App.View<ScreenEventDetailsUI>(ScreenType.EventsDetails);

    public ScreenVillageDiscountUI Offers => App.View<ScreenVillageDiscountUI>(ScreenType.VillageDiscount);

    public ScreenVillageDiscountDetailsUI OfferDetails => App.View<ScreenVillageDiscountDetailsUI>(ScreenType.VillageDiscDetails);

    public ScreenLocalLinksUI Links => App.View<ScreenLocalLinksUI>(ScreenType.LocalLinks);

    public ScreenLocalLinkDetailsUI LinkDetails => App.View<ScreenLocalLinkDetailsUI>(ScreenType.LocalLinkDetails);

    public void OpenEvent(SculptureEvent e)
    {
        // The record goes to the handler before the show, because App.Show is given only the
        // screen type.
        Handler.sculptureEvent = e;
        App.Show(ScreenType.EventsDetails);
    }

    public void OpenOffer(VillageDiscount d)
    {
        Handler.villageDiscount = d;
        App.Show(ScreenType.VillageDiscDetails);
    }

    public void OpenLink(LocalLink l)
    {
        Handler.CurrentLocalLink = l;
        App.Show(ScreenType.LocalLinkDetails);
    }

    /// <summary>Announces a list as the content loader does after storing it.</summary>
    public void Announce(API_TYPE type) => Kelmoor.Events.OnWebRequestComplete(type, "");

    public void Dispose() => App.Dispose();
}

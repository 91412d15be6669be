using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The "Splash" scene: the managers that start the app (the content loader, the language switch and the saved data live on), the splash screen and the two popups.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        var controller = new Node("UIController").AddComponent(new UIController { StartScreen = ScreenType.Splash, GenralText = Theme.GenralText });
        new Node("Services").AddComponent<Services>();
        var loader = new Node("ApiHandler").AddComponent<ApiHandler>();
        new Node("LocaleSelector").AddComponent<LocaleSelector>();
        // The keeper's root survives scene loads, and the log mailer rides on it so the whole run's log is kept.
        var saved = SaveBuilders.NewSavedDataHandler();
        SaveBuilders.AddLogSaverAndSender(saved.Node);
        Overlays.BuildLoading();

        var ui = new Node("UI").Stretch();
        var splash = ScreenSplashBuilder.Build(ui, loader.data);
        var popup = Overlays.BuildPopupMsg(ui);
        var download = Overlays.BuildDownloadPopup(ui);
        controller.Screens.Add(new UIScreen(ScreenType.Splash, splash));
        controller.Screens.Add(new UIScreen(ScreenType.PopupMSG, popup));
        controller.Screens.Add(new UIScreen(ScreenType.PopupDownloding, download));
    }
}

using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The "App" scene: every screen of the guide, starting on the walkthrough; screens not built yet are stand-ins.</summary>
public static class AppScene
{
    public const string Name = "App";

    /// <summary>How each screen is built; a type without a builder gets a stand-in.</summary>
    public static readonly Dictionary<ScreenType, Func<Node, UIScreenView>> ScreenBuilders = new()
    {
        [ScreenType.Walkthrough] = WalkthroughScreenBuilder.Build,
        [ScreenType.MultiLanguage] = LanguageScreenBuilder.Build,
        [ScreenType.AboutUs] = AboutScreenBuilder.BuildAboutUs,
        [ScreenType.AboutThisApp] = AboutScreenBuilder.BuildAboutThisApp,
        [ScreenType.Menu] = MenuScreenBuilder.Build,
        [ScreenType.PopupMSG] = ui => Overlays.BuildPopupMsg(ui),
        [ScreenType.PopupDownloding] = ui => Overlays.BuildDownloadPopup(ui),
    };

    /// <summary>Screen types of this scene: all but none and the splash, which is the "Splash" scene's.</summary>
    public static IEnumerable<ScreenType> Types => Enum.GetValues<ScreenType>().Where(t => t is not (ScreenType.None or ScreenType.Splash));

    public static void Build(Scene scene)
    {
        var controller = new Node("UIController").AddComponent(new UIController { StartScreen = ScreenType.Walkthrough, GenralText = Theme.GenralText });
        new Node("Services").AddComponent<Services>();
        // Started here directly (not from the splash), the scene brings its own long-lived managers.
        if (ApiHandler.instance == null || ApiHandler.instance.IsDestroyed) new Node("ApiHandler").AddComponent<ApiHandler>();
        if (LocaleSelector.instance == null || LocaleSelector.instance.IsDestroyed) new Node("LocaleSelector").AddComponent<LocaleSelector>();
        if (SavedDataHandler.instance == null || SavedDataHandler.instance.IsDestroyed) SaveBuilders.NewSavedDataHandler();

        var native = new Node("NativeHelper");
        var helper = native.AddComponent<NativeHelper>();
        helper._androidNativeHelper = new Node("AndroidNativeHelper", native).AddComponent<AndroidNativeHelper>();
        helper._iOSNativeHelper = new Node("iOSNativeHelper", native).AddComponent<iOSNativeHelper>();
        Overlays.BuildLoading();

        var ui = new Node("UI").Stretch();
        foreach (var type in Types)
        {
            var view = ScreenBuilders.TryGetValue(type, out var build) ? build(ui) : PlaceholderScreenBuilder.Build(ui, type);
            controller.Screens.Add(new UIScreen(type, view));
        }
    }
}

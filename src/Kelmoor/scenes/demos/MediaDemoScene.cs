/*
 * Builds the app scene and replaces the screen registered for TrailList with a list of stops and
 * buttons for their media. When the list is shown, it asks ApiHandler for the stops; the
 * completion event for that request then makes it rebuild its cards from ApiHandler's data. A
 * button either plays a video inside the list or stores the stop in TrailsHandler and opens
 * another screen. The view's fields are filled by BuildList and must be set before the view is
 * shown.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.Scenes.Media;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>
/// The "App" scene starting on a list of the stops' media (in place of the trail list): each stop's guidance video, 360°
/// photo and video and its standard video, so the media screens can be opened and tried before the stop pages exist.
/// </summary>
public static class MediaDemoScene
{
    public const string Name = "MediaDemo";

    public static void Build(Scene scene)
    {
        // The app scene has to come first: the lookups below search it for the controller, the UI
        // root and the TrailList entry, and First throws when there is no match.
        Startup.AppScene.Build(scene);
        var controller = scene.Find<UIController>()!;
        var ui = scene.Roots.First(r => r.Name == "UI");
        var entry = controller.Screens.First(s => s.screenType == ScreenType.TrailList);
        // The old view's node is destroyed while the entry still refers to it. Replacing
        // screenView alone would leave the old screen in the scene.
        entry.screenView.Node.Destroy();
        entry.screenView = BuildList(ui);
        controller.StartScreen = ScreenType.TrailList;
    }

    private static ScreenMediaDemoUI BuildList(Node ui)
    {
        var (view, parent) = ScreenFrame.Build<ScreenMediaDemoUI>(ui, "MediaDemo", Theme.Background);
        ScreenFrame.Header(parent, "Media_List_Title", "Stops and their media", null, menuButton: false);
        var body = ScreenFrame.Body(parent);
        var (scroll, content, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, Theme.GapLarge), Theme.GapMedium);
        view.scroll = scroll;
        // Built before any card is added, so the video area is the first child of the scrolled
        // content and stays above the cards.
        view.inlineVideo = InlineVideoBuilder.Build(content);
        view.list = content;
        return view;
    }
}

/// <summary>The media list: one card per stop with a button for each medium it has.</summary>
public class ScreenMediaDemoUI : UIScreenView
{
    public Node list = null!;
    public InlineVideoController inlineVideo = null!;
    public ScrollRect scroll = null!;
    /// <summary>
    /// The cards made by Rebuild. They share their parent with the inline video area, so this list
    /// tells Rebuild which children it may destroy.
    /// </summary>
    private readonly List<Node> _rows = new();

    /// <summary>
    /// Subscribed only while enabled. Without the matching removal in OnDisable, the static event
    /// would keep a destroyed view referenced and go on calling it.
    /// </summary>
    protected override void OnEnable() => Events.WebRequestCompleted += Arrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= Arrived;

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        // Asked for on each showing; the cards change only once the completion event reaches
        // Arrived.
        ApiHandler.instance.GetTrailPois(false);
    }

    public override void OnScreenHideCalled()
    {
        // Ends inline playback as the list is left, so no player stays loaded behind the next
        // screen.
        inlineVideo.RemovePlayer();
        base.OnScreenHideCalled();
    }

    private void Arrived(API_TYPE type, string? _)
    {
        if (type == API_TYPE.API_TRAIL_POIS) Rebuild();
    }

    /// <summary>
    /// Replaces the cards with one per stop that has media; a stop without any gets none. The media
    /// fields must not be null, since their Length is read directly.
    /// </summary>
    private void Rebuild()
    {
        foreach (var r in _rows) r.Destroy();
        _rows.Clear();
        foreach (var poi in ApiHandler.instance.data.trailPois)
        {
            var media = new List<(string Label, Action Open)>();
            if (poi.transparent_video.Length > 0) media.Add(("Media_Guide", () => Open(poi, ScreenType.VideoPlayerCamera)));
            if (poi.image_360_file.Length > 0) media.Add(("Media_360_Photo", () => Open(poi, ScreenType.Image360)));
            if (poi.video_360_file.Length > 0) media.Add(("Media_360_Video", () => Open360Video(poi)));
            // A file wins over a stream: a stop with both addresses gets one video button, which
            // plays the file.
            if (poi.standard_video_file_url.Length > 0) media.Add(("Media_Video", () => PlayInline(poi.standard_video_file_url, false)));
            else if (poi.standard_video_stream_url.Length > 0) media.Add(("Media_Video", () => PlayInline(poi.standard_video_stream_url, true)));
            if (media.Count == 0) continue;
            _rows.Add(Row(poi.Name, media));
        }
    }

    private Node Row(string title, List<(string Label, Action Open)> media)
    {
        var card = new Node("Stop", list);
        Ui.Card(card);
        card.AddComponent(new LayoutElement { PreferredHeight = 300, MinHeight = 300 });
        var t = Ui.Label(card, "Name", title, TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleLeft);
        // Title and buttons share the fixed height of 300. The title covers 36 to 116 from the top
        // and the button strip 144 to 264, which leaves 28 between them.
        t.Node.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -36), new Vector2(888, 80));
        t.MaxLines = 1;
        var buttons = new Node("Media", card);
        buttons.AnchorMin = new Vector2(0, 0);
        buttons.AnchorMax = new Vector2(1, 0);
        buttons.Pivot = new Vector2(0.5f, 0);
        buttons.OffsetMin = new Vector2(36, 36);
        buttons.OffsetMax = new Vector2(-36, 36 + 120);
        buttons.AddComponent(new HorizontalLayoutGroup { Spacing = 18, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        foreach (var (key, open) in media)
        {
            var area = new Node(key, buttons);
            var b = Ui.PillButton(area, key, primary: false, open);
            b.Node.Find("Label")!.GetComponent<Text>()!.FontSize = 38;
        }
        return card;
    }

    private static void Open(Poi poi, ScreenType type)
    {
        // Set before the switch, so the stop is in place by the time the next screen is shown.
        TrailsHandler.instance.CurrentTrailPoi = poi;
        UIController.instance.ShowNextScreen(type, 0.2f);
    }

    /// <summary>
    /// Unlike Open, this also hands the video and audio addresses to the target screen. The cast
    /// needs the view registered under Video360 to be a Screen360VideoUI.
    /// </summary>
    private static void Open360Video(Poi poi)
    {
        TrailsHandler.instance.CurrentTrailPoi = poi;
        var c = UIController.instance;
        c.ShowNextScreen(ScreenType.Video360, 0.2f);
        ((Screen360VideoUI)c.getScreen(ScreenType.Video360)).DownloadAndLoadVideo(poi.video_360_file, poi.audio_file);
    }

    private void PlayInline(string url, bool stream)
    {
        // Clears a running player first, so a second tap replaces the video.
        inlineVideo.RemovePlayer();
        inlineVideo.LoadPlayer(stream, url);
        // The video area heads the list: a video started from a row further down starts in view.
        scroll.StopMovement();
        // 1 is the top of the scroll range. Movement is stopped beforehand, as leftover inertia
        // could carry the list away again.
        scroll.VerticalNormalizedPosition = 1f;
    }
}

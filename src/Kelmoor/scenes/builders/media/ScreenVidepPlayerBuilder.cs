using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>The guidance screen: see-through over the camera scene, the guide's video panel, the stop's name, back, and the cover.</summary>
public static class ScreenVidepPlayerBuilder
{
    public static ScreenVidepPlayerUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenVidepPlayerUI>(uiRoot, "VideoPlayerCamera", Color.Clear);
        // The camera picture is another scene underneath: let touches reach its controls.
        uiRoot.Find("VideoPlayerCamera")!.Find(UIBase.BACKGROUND)!.GetComponent<Graphic>()!.RaycastTarget = false;

        var playerNode = new Node("Player", parent);
        var videoPlayer = playerNode.AddComponent<VideoPlayer>();

        var panel = new Node("VideoPanel", parent).Stretch();
        var picture = new Node("Video", panel).Stretch();
        var raw = picture.AddComponent(new RawImage { ScaleMode = ImageScaleMode.Contain, RaycastTarget = false });
        raw.Texture = videoPlayer.Texture;
        var move = panel.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom, InTime = 0.8f, OutTime = 0.5f });

        view.myVideoPlayer = playerNode.AddComponent(new MyVideoPlayer
        {
            videoPlayer = videoPlayer,
            videoMovePanelAnimate = move,
            loadTimeOut = AppConfig.GetFloat("Video:LoadTimeOutSeconds", 10f),
        });

        MediaParts.Back(parent, view.BackToTrailList);
        view.txtTitle = MediaParts.TitleChip(parent, Theme.ScreenPadding + 12);
        view.noCameraObj = NoCamera(parent);

        var cover = new Node("Cover", parent).Stretch();
        var fill = Ui.Fill(cover, Theme.Primary);
        fill.RaycastTarget = false;
        view.fadePanelAnimate = cover.AddComponent(new FadePanelAnimate { time = 0.4f });
        cover.AddComponent<CanvasGroup>().Alpha = 0f;
        return view;
    }

    /// <summary>A dark card low on the screen: no camera was found, the guide plays without the camera picture.</summary>
    private static Node NoCamera(Node parent)
    {
        var card = new Node("NoCamera", parent).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 2 * Theme.ScreenPadding), new Vector2(900, 210));
        Ui.Fill(card, MediaParts.Glass, 48, raycast: false);
        var icon = Ui.Icon(card, "Icon", IconKind.Camera, Theme.OnPrimary, 56);
        icon.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(56, 56));
        var text = Ui.LocalisedLabel(card, "Text", "No_Camera", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleLeft);
        text.Node.Stretch(136, 0, 36, 0);
        // Three lines at the largest text size.
        text.MaxLines = 3;
        card.SetActive(false);
        return card;
    }
}

/*
 * Builds the guidance screen as a transparent layer with a sliding video panel. The VideoPlayer
 * and MyVideoPlayer share a node outside that panel, so playback does not sit on the node being
 * animated, and only the player's texture links it to the picture. Creation order sets the
 * stacking: panel, back button and title, then the cover.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>The guidance screen: see-through over the camera scene, the guide's video panel, the stop's name, back, and the cover.</summary>
public static class VideoPlayerScreenBuilder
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

        // The cover comes last so that it can hide everything else on the screen. It starts at
        // alpha 0 and takes no raycasts, so the back button beneath stays usable.
        var cover = new Node("Cover", parent).Stretch();
        var fill = Ui.Fill(cover, Theme.Primary);
        fill.RaycastTarget = false;
        view.fadePanelAnimate = cover.AddComponent(new FadePanelAnimate { time = 0.4f });
        cover.AddComponent<CanvasGroup>().Alpha = 0f;
        return view;
    }
}

/*
 * Builds three full-screen panorama screens and the viewers that two of them show. Each screen
 * method gets a view and a content node from ScreenFrame, then adds a back button; the image and
 * video screens also receive an empty Viewer node and a delegate that builds the viewer later.
 * Both viewers share Panorama, Controls and Hint, and the CameraTouch that Panorama hands out must
 * reach Controls so the recentre button acts on the same sphere.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>The 360° image and video screens and their viewers: the panorama full-bleed, back, the stop's name, recentre.</summary>
public static class Screen360Builder
{
    public static Screen360ImageUI BuildImage360(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<Screen360ImageUI>(uiRoot, "Image360", Color.Clear);
        view.image360Parent = new Node("Viewer", parent).Stretch();
        // The lambda reads the material when the viewer is built, not now, so a material assigned
        // to the view later is the one used.
        view.image360PlayerTemplate = p => ImageViewer(p, view.matriel360ForImage);
        // Added after the Viewer node, so the button stays above whatever viewer is later placed
        // inside it.
        MediaParts.Back(parent, view.OnBack);
        return view;
    }

    public static Screen360VideoUI BuildVideo360(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<Screen360VideoUI>(uiRoot, "Video360", Color.Clear);
        view.videoContentParent = new Node("Viewer", parent).Stretch();
        view.VideoContnetObj = VideoViewer;
        MediaParts.Back(parent, view.OnBack);
        return view;
    }

    /// <summary>
    /// Only the frame and the back button: no Viewer node or template is set here.
    /// </summary>
    public static Screen360ViewUI BuildView360(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<Screen360ViewUI>(uiRoot, "View360", Color.Clear);
        MediaParts.Back(parent, view.OnBack);
        return view;
    }

    /// <summary>The 360° image viewer: the material's picture on the sphere, turned by touch, with the recentre button.</summary>
    public static Node ImageViewer(Node parent, PanoramaMaterial material)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("Image360Viewer", parent).Stretch();
            new Node("Backdrop", root).Stretch().AddComponent<PanoramaBackdrop>();
            var pano = Panorama(root, out var touch);
            // Binding needs the finished view, so it follows Panorama; the controls and hint come
            // afterwards to lie over the picture.
            material.Bind(pano);
            Controls(root, touch);
            Hint(root);
            return root;
        }
    }

    /// <summary>The 360° video viewer: a <see cref="MyVideoPlayer"/> on its root playing onto the sphere, the separate sound on its own output.</summary>
    public static Node VideoViewer(Node parent)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("Video360Viewer", parent).Stretch();
            new Node("Backdrop", root).Stretch().AddComponent<PanoramaBackdrop>();
            var player = root.AddComponent<VideoPlayer>();
            var narration = new Node("Narration", root).AddComponent<AudioSource>();
            // The panel groups what MovePanelAnimate moves: the sphere and the hint. The backdrop
            // and the recentre button hang on the root and stay still.
            var panel = new Node("Panel", root).Stretch();
            var pano = Panorama(panel, out var touch);
            // The texture is read once, here; a different one given to the player later would not
            // reach the sphere through this assignment.
            pano.Texture = player.Texture;
            // The hint comes in with the picture.
            Hint(panel);
            var move = panel.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom });
            // The load timeout comes from configuration, with 10 as the fallback.
            root.AddComponent(new MyVideoPlayer
            {
                videoPlayer = player,
                audioSource = narration,
                videoMovePanelAnimate = move,
                loadTimeOut = AppConfig.GetFloat("Video:LoadTimeOutSeconds", 10f),
            });
            Controls(root, touch);
            return root;
        }
    }

    private static PanoramaView Panorama(Node parent, out CameraTouch touch)
    {
        var node = new Node("Panorama", parent).Stretch();
        var view = node.AddComponent(new PanoramaView { FieldOfView = 75f, RaycastTarget = false });
        touch = node.AddComponent(new CameraTouch { camera = view });
        return view;
    }

    private static void Controls(Node root, CameraTouch touch)
    {
        // No click handler is passed; CameraTouch receives the button itself through
        // resetPosButton.
        var reset = MediaParts.FloatingGlyph(root, "Recentre", MediaGlyphKind.Recentre, null,
            new Vector2(1, 0), new Vector2(-(Theme.ScreenPadding + 60), Theme.ScreenPadding + 60));
        touch.resetPosButton = reset;
    }

    private static void Hint(Node root)
    {
        // The bottom offset matches the recentre button's, so their lower edges line up. The
        // radius of 44 is half the height of 88, which makes a pill.
        var hint = new Node("Hint", root).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Theme.ScreenPadding + 60), new Vector2(560, 88));
        Ui.Fill(hint, MediaParts.Glass, 44);
        var t = Ui.LocalisedLabel(hint, "Text", "Media_Drag_To_Look", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleCenter);
        t.Node.Stretch(24, 0, 24, 0);
        t.MaxLines = 1;
    }
}

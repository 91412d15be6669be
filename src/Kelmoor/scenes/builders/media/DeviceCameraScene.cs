using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>The "DeviceCamera" scene, loaded under the guidance screen: the camera picture, covering the screen, and the switch-camera control.</summary>
public static class DeviceCameraScene
{
    public const string Name = ScreenVidepPlayerUI.CameraScene;

    /// <summary>Below every screen, so the guidance screen's video lies over it.</summary>
    public const int SortOrder = 50;

    public static void Build(Scene scene)
    {
        var root = new Node("DeviceCamera").Stretch();
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<HitTester>();
        Ui.Fill(new Node("Background", root).Stretch(), Color.FromHex("#101412"));

        var picture = new Node("CameraImage", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        var raw = picture.AddComponent(new RawImage { RaycastTarget = false, ScaleMode = ImageScaleMode.Stretch });
        var fit = picture.AddComponent(new AspectRatioFitter { AspectMode = AspectMode.EnvelopeParent, AspectRatio = 9f / 16f });

        var camera = root.AddComponent(new MyCamera { img = raw, fit = fit });
        var sw = MediaParts.FloatingGlyph(root, "SwitchCamera", MediaGlyphKind.SwitchCamera, camera.ChangeCamera,
            new Vector2(1, 0), new Vector2(-(Theme.ScreenPadding + 60), Theme.ScreenPadding + 260));
        camera.switchButton = sw.Node;
    }
}

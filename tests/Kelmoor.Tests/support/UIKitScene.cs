/*
 * Builds a small UI scene without a window for tests. The constructor creates the runtime and
 * host, then a node tree with a recording base screen, the overlays and a controller that starts
 * on that base screen. Waking is deferred while the tree is put together, and two steps are run
 * afterwards, so a test receives a scene that has already started.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Tests.Support;

/// <summary>A controller with a plain base screen and the real overlays, on a headless host.</summary>
public sealed class UIKitScene : IDisposable
{
    public UIKitScene(int width = 540, int height = 960)
    {
        Rt = new TestRuntime(width, height);
        Host = new HeadlessHost(Rt.Runtime);
        // Done before any node is built, so the reset cannot remove something the new screens have
        // set up.
        Events.Reset();
        // Components wake when this block ends. The controller therefore finds its start screen,
        // screen list and overlays in place, although they are assigned after it was added.
        using (Runtime.Current.DeferAwake())
        {
            var ui = new Node("UI").Stretch();
            Base = TestScreens.Build<RecordingScreen>("Base", ui);
            var header = new Node("Header", Base.Node.Find("Parent"));
            // Both anchors lie on the parent's top edge and span its width, and the pivot is at
            // the top, so the header hangs down by HeaderHeight. The zero in SizeDelta adds
            // nothing to the width.
            header.AnchorMin = new Vector2(0, 1);
            header.AnchorMax = new Vector2(1, 1);
            header.Pivot = new Vector2(0.5f, 1);
            header.SizeDelta = new Vector2(0, Theme.HeaderHeight);
            Ui.Fill(header, Theme.Primary);
            var title = Ui.Label(header, "Title", "Kelmoor", TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.MiddleCenter);
            title.Node.Stretch();
            Base.Node.Find("Background")!.GetComponent<Box>()!.Color = Theme.Background;
            Popup = Overlays.BuildPopupMsg(ui);
            Download = Overlays.BuildDownloadPopup(ui);
            Loading = Overlays.BuildLoading();
            Notification = Overlays.BuildNotification();
            Controller = new Node("UIController").AddComponent<UIController>();
            Controller.StartScreen = ScreenType.TrailList;
            // Registered under the same type as StartScreen, which is how the controller comes to
            // open Base.
            Controller.Screens.Add(new UIScreen(ScreenType.TrailList, Base));
            Overlays.Register(Controller, Popup, Download);
        }
        Rt.Step(2);
    }

    public TestRuntime Rt { get; }

    public HeadlessHost Host { get; }

    public RecordingScreen Base { get; }

    public UIController Controller { get; }

    public PopupMsgUI Popup { get; }

    public PopupDownlodingUI Download { get; }

    public LoadingUI Loading { get; }

    public NotificationPopup Notification { get; }

    /// <summary>Where screenshots of the looks tests go (see <see cref="Shots"/>).</summary>
    public static string ShotDir => Shots.Dir;

    public void Dispose()
    {
        // The host was built on this runtime, so it goes first.
        Host.Dispose();
        Rt.Dispose();
    }
}

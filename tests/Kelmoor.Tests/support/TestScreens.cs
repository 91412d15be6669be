using Kelmoor.Platform;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Support;

/// <summary>A plain filled rectangle, enough to make a screen's background and hit targets.</summary>
public sealed class Box : Graphic
{
    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        using var paint = new SKPaint { Color = Color.ToSK(alpha) };
        canvas.DrawRect(rect, paint);
    }
}

/// <summary>A screen that records its hooks and back presses.</summary>
public class RecordingScreen : UIScreenView, IPopupMessage, IDownloadPopup, IDownloadReceiver
{
    public List<string> Calls { get; } = new();
    public int BackCount;
    public string Title = "", Msg = "";
    public Action? CallBack;

    public string DownlodAssetName { get; set; } = "";

    /// <summary>Every title and message set, oldest first.</summary>
    public List<(string Title, string Msg)> Popups { get; } = new();

    /// <summary>Every StartDownloading count received.</summary>
    public List<int> DownloadsStarted { get; } = new();

    public void StartDownloading(int totalItems) => DownloadsStarted.Add(totalItems);

    public override void OnBack()
    {
        BackCount++;
        Calls.Add("back");
    }

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        Calls.Add("show");
    }

    public override void OnScreenHideCalled()
    {
        Calls.Add("hide");
        base.OnScreenHideCalled();
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        Calls.Add("hidden");
    }

    public void SetMsg(string title, string msg, Action? callBack = null)
    {
        Title = title;
        Msg = msg;
        Popups.Add((title, msg));
        CallBack = callBack;
    }
}

public static class TestScreens
{
    /// <summary>Builds a screen view node with a canvas, hit tester, "Background" and "Parent".</summary>
    public static T Build<T>(string name, Node? parent = null) where T : UIScreenView, new()
    {
        var node = new Node(name, parent);
        node.Stretch();
        node.AddComponent<Canvas>();
        node.AddComponent<HitTester>();
        var bg = new Node("Background", node).Stretch();
        bg.AddComponent<Box>();
        new Node("Parent", node).Stretch();
        return node.AddComponent<T>();
    }

    /// <summary>A scene with a controller and a recording screen for each type; the controller starts on the first.</summary>
    public static (UIController Controller, Dictionary<ScreenType, RecordingScreen> Views) BuildController(params ScreenType[] types)
    {
        var views = new Dictionary<ScreenType, RecordingScreen>();
        UIController controller = null!;
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("UI");
            foreach (var t in types) views[t] = Build<RecordingScreen>(t.ToString(), root);
            controller = new Node("UIController").AddComponent<UIController>();
            controller.StartScreen = types[0];
            foreach (var t in types) controller.Screens.Add(new UIScreen(t, views[t]));
        }
        return (controller, views);
    }
}

using Kelmoor.Platform;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor;

/// <summary>The one screen of a sync run: it stands in for the splash, language and message screens and writes what they would show.</summary>
internal sealed class SyncScreen : UIScreenView, IPopupMessage, IDownloadReceiver
{
    /// <summary>Told of each popup as it shows.</summary>
    public Action<string, string>? Shown;

    public List<(string Title, string Msg)> Popups { get; } = new();

    /// <summary>The file count the media step announced, once it has.</summary>
    public int? MediaFiles { get; private set; }

    public void SetMsg(string title, string msg, Action? callBack = null)
    {
        Popups.Add((title, msg));
        Shown?.Invoke(title, msg);
    }

    public void StartDownloading(int totalItems) => MediaFiles = totalItems;

    /// <summary>Builds the screen's object: a canvas with the "Background" and "Parent" children a screen view expects.</summary>
    public static SyncScreen Build()
    {
        var node = new Node("SyncScreen");
        node.AddComponent<Canvas>();
        node.AddComponent<HitTester>();
        new Node(BACKGROUND, node).AddComponent<Blank>();
        new Node(PARENT, node);
        return node.AddComponent<SyncScreen>();
    }

    private sealed class Blank : Graphic
    {
        public override void Draw(SKCanvas canvas, SKRect rect, float alpha) { }
    }
}

using Kelmoor.Platform;
using Kelmoor.UI;

namespace Kelmoor.Media;

/// <summary>The streaming-link player: a poster with a play button that hands the link to the system (its browser or video app).</summary>
public class StreamLinkPlayer : Component
{
    public Button playButton = null!;
    public string videoUrl = "";

    protected override void Awake() => playButton.OnClick.AddListener(Open);

    /// <summary>Takes the link to open when the visitor presses play.</summary>
    public void PreloadVideo(string url) => videoUrl = url ?? "";

    public void Open()
    {
        if (string.IsNullOrWhiteSpace(videoUrl)) return;
        LinkOpener.Open(videoUrl);
    }
}

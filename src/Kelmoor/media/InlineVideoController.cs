using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>The video area of the stop detail screens: a file player for a standard video, or a poster that opens a streaming link.</summary>
public class InlineVideoController : Component
{
    public Func<Node, Node> youtubePlayerTemplate = null!;
    public Func<Node, Node> filePlayerTemplate = null!;
    public Node playerParent = null!;
    public Node playerRoot = null!;
    public Node? playerObj;

    /// <summary>Puts a player into the video area and starts loading <paramref name="url"/> in it half a second later.</summary>
    public void LoadPlayer(bool isYoutubePlayer, string url)
    {
        ToggleVideoParent(true);
        playerObj = (isYoutubePlayer ? youtubePlayerTemplate : filePlayerTemplate)(playerParent);
        playerObj.LocalScale = System.Numerics.Vector3.One;
        StartRoutine(Load(playerObj, isYoutubePlayer, url));
    }

    private IEnumerator Load(Node player, bool isYoutubePlayer, string url)
    {
        yield return Wait.Seconds(0.5f);
        if (player.IsDestroyed || player != playerObj) yield break;
        if (isYoutubePlayer) player.Children[0].Children[0].GetComponent<StreamLinkPlayer>()?.PreloadVideo(url);
        else player.Children[0].GetComponent<FileVideoPlayer>()?.DownloadAndLoadVideo(url);
    }

    public void ToggleVideoParent(bool val) => playerRoot.SetActive(val);

    /// <summary>Removes the player in place (its video stops) and hides the area.</summary>
    public void RemovePlayer()
    {
        if (playerObj == null) return;
        playerObj.Destroy();
        playerObj = null;
        ToggleVideoParent(false);
    }
}

using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>A fixed panorama: fetches one picture through the media cache's image rule when it starts and puts it into its material.</summary>
public class MyImagePlayer : Component
{
    public string imageFileUrl = "";
    public PanoramaMaterial matriel360ForImage = new();

    protected override void Start() => ApplyImageFileToSkybox();

    public void ApplyImageFileToSkybox() => NewDownload(imageFileUrl, picture =>
    {
        if (IsDestroyed)
        {
            picture.Dispose();
            return;
        }
        matriel360ForImage.ReleaseMainTexture();
        matriel360ForImage.SetTexture(PanoramaMaterial.MainTex, picture);
    }).Forget("the 360° picture");

    /// <summary>The picture fetch: exactly the media cache's image download (cached copy first, saved as it came after a network fetch).</summary>
    public Task NewDownload(string url, Action<Texture> downloadedTexture) => Services.Download(url, downloadedTexture);

    protected override void OnDestroy() => matriel360ForImage.ReleaseMainTexture();
}

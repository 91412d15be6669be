/*
 * Shows the current stop's 360° picture by downloading it into one panorama material and building
 * a viewer node for it. Showing the screen starts the load; hiding it destroys the viewer and
 * releases the texture. Both raise _showing, and a load compares its own number with it, so a late
 * result is dropped.
 */
using System.Collections;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The 360° image screen: the current stop's panorama photograph to look around in.</summary>
public class Screen360ImageUI : UIScreenView
{
    public PanoramaMaterial matriel360ForImage = new();
    public Func<Node, Node> image360PlayerTemplate = null!;
    public Node? currentImage;
    public Node image360Parent = null!;

    private int _showing;

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        ApplyImageFileToSkybox().Forget("Screen360ImageUI.ApplyImageFileToSkybox");
    }

    public async Task ApplyImageFileToSkybox()
    {
        int showing = ++_showing;
        LoadingUI.instance?.OnScreenShow();
        var url = TrailsHandler.instance?.CurrentTrailPoi?.image_360_file ?? "";
        await Services.Download(url, picture =>
        {
            // Showing raises the count to 1 and hiding to 2, so a picture requested under 1 is
            // disposed here instead of filling a hidden screen's material.
            if (showing != _showing)
            {
                picture.Dispose();
                return;
            }
            // SetTexture only swaps the reference, so the old picture must be disposed first.
            matriel360ForImage.ReleaseMainTexture();
            matriel360ForImage.SetTexture(PanoramaMaterial.MainTex, picture);
        });
        // The screen was left (or shown again) while the picture came.
        if (showing != _showing || IsDestroyed) return;
        // A second load without a hide in between still finds the earlier viewer here.
        currentImage?.Destroy();
        currentImage = image360PlayerTemplate(image360Parent);
        LoadingUI.instance?.OnScreenHide();
    }

    public override void OnScreenHideCalled()
    {
        base.OnScreenHideCalled();
        _showing++;
        if (currentImage != null)
        {
            currentImage.Destroy();
            currentImage = null;
        }
        if (matriel360ForImage.mainTexture != null) matriel360ForImage.ReleaseMainTexture();
    }

    public override void OnBack()
    {
        base.OnBack();
        StartRoutine(BackToLastScreen(), nameof(BackToLastScreen));
    }

    public IEnumerator BackToLastScreen()
    {
        yield return Wait.Seconds(0.6f);
        UIController.instance.ShowNextScreen(UIController.instance.previousScreen, 0.2f);
    }
}

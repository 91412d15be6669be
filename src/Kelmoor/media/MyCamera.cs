/*
 * Opens the device's cameras and shows one of them live. Start creates the textures and calls
 * PlayCamera, which ChangeCamera calls again after flipping isOnFrontCamera. Update then fits and
 * turns the image to suit the active texture, and OnDestroy releases both cameras.
 */
using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>The live camera picture of the "DeviceCamera" scene: one texture per facing, the selected one shown upright and fitted.</summary>
public class MyCamera : Component
{
    public WebCamTexture? backCamera;
    public WebCamTexture? frontCamera;
    public WebCamTexture? activeCameraTexture;
    public RawImage img = null!;
    public IReadOnlyList<CameraDevice> devices = [];
    public AspectRatioFitter fit = null!;
    public bool isOnFrontCamera;

    /// <summary>The switch-camera control; shown only when there is a camera of each facing.</summary>
    public Node? switchButton;

    protected override void Start()
    {
        Log.Info("Script has been started");
        devices = WebCamTexture.devices;
        Log.Error("Camera Found : " + devices.Count);
        if (devices.Count == 0) Log.Error("Camera Not Found.");
        foreach (var device in devices)
        {
            var texture = new WebCamTexture(device, Display.Width, Display.Height);
            if (device.IsFrontFacing)
            {
                // When several cameras face the same way, the last one listed is kept and the
                // earlier texture is disposed.
                frontCamera?.Dispose();
                frontCamera = texture;
            }
            else
            {
                backCamera?.Dispose();
                backCamera = texture;
            }
        }
        switchButton?.SetActive(frontCamera != null && backCamera != null);
        PlayCamera();
    }

    public void PlayCamera()
    {
        var selected = isOnFrontCamera ? frontCamera : backCamera;
        var other = isOnFrontCamera ? backCamera : frontCamera;
        // The other camera is stopped before the selected one starts, so that the two do not run
        // together.
        CameraSetup(other, false);
        CameraSetup(selected, true);
        activeCameraTexture = selected;
        img.Texture = selected?.Texture;
    }

    /// <summary>Switches between the front and the back camera.</summary>
    public void ChangeCamera()
    {
        isOnFrontCamera = !isOnFrontCamera;
        PlayCamera();
    }

    public void CameraSetup(WebCamTexture? camera, bool isPlay)
    {
        if (camera == null) return;
        if (isPlay) camera.Play();
        else camera.Stop();
    }

    protected override void Update()
    {
        var cam = activeCameraTexture;
        if (cam == null) return;
        // Read on every update, so a change of size or rotation is followed. The cast keeps the
        // fraction: 640 by 480 gives 1.33, where integer division would give 1.
        fit.AspectRatio = (float)cam.Width / cam.Height;
        // Turning by the negated angle cancels the rotation the camera reports: 90 becomes -90.
        img.Node.Rotation = -cam.VideoRotationAngle;
    }

    protected override void OnDestroy()
    {
        backCamera?.Dispose();
        frontCamera?.Dispose();
        // The active texture is one of the two just disposed, so it only needs clearing.
        backCamera = frontCamera = activeCameraTexture = null;
    }
}

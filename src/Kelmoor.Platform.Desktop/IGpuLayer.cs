namespace Kelmoor.Platform.Desktop;

/// <summary>Something drawn on the GPU under the app's Skia picture, such as the 360° view.</summary>
public interface IGpuLayer
{
    /// <summary>True while it shows; the host then puts a frame on screen every frame.</summary>
    bool IsVisible { get; }

    /// <summary>Draws into the window with Raylib calls, before the app's picture is laid over it.</summary>
    void Draw(int pixelWidth, int pixelHeight);
}

namespace Kelmoor;

/// <summary>A screen that shows the first download's progress (the splash screen, the language screen).</summary>
public interface IDownloadReceiver
{
    /// <summary>The media step knows how many files it will fetch; progress events follow.</summary>
    void StartDownloading(int totalItems);
}

using Kelmoor.Platform;

namespace Kelmoor;

// The offline media cache's part of a language record.
public partial class MultiLanguage
{
    /// <summary>Fetches the language's flag into texture2D; ends when the download ends.</summary>
    /// <remarks>Until picture downloads exist this only logs the address: texture2D stays none.</remarks>
    public Task DonwloadAssets()
    {
        Log.Info("<color=green>Language flag image download frmo URL : " + icon + "</color>");
        return Task.CompletedTask;
    }
}

using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The content server's address, its endpoint paths and the folder and preference names of the content layer.</summary>
public static class GameData
{
    private sealed class State
    {
        public string? BaseUrl;
    }

    private static State S => AppScope.Current.Get<State>();

    /// <summary>The content server's web-service directory, always ending in "/"; from the setting Content:BaseURL unless the app sets it at start-up.</summary>
    /// <remarks>An address of the server's host alone stands for its web-service directory, host + "/webservices/".</remarks>
    public static string BaseURL
    {
        get => S.BaseUrl ??= Normalise(AppConfig.Get("Content:BaseURL"));
        set => S.BaseUrl = Normalise(value);
    }

    public const string ImagesDirectoryPath = "Images";
    public const string API_MENULIST = "menu.php";
    public const string API_DISCOUNTS = "village_discounts.php";
    public const string API_EVENT_CAT = "event_cat.php";
    public const string API_EVENTS = "events_list.php";
    public const string API_LOADINGSCREEN = "loadingscreen.php";
    public const string API_TRAIL_CAT = "trail_cat.php";
    public const string API_TRAILS = "trails.php";
    public const string API_POIS = "pois.php";
    public const string API_ABOUT_US = "master.php?api=about_us&";
    public const string API_ABOUT_THIS_APP = "master.php?api=about_app&";
    public const string API_SHARE_WITH_OTHER = "master.php?api=share_text&";
    public const string API_MULTI_LANGUAGE = "language.php";
    public const string VIDEO_FOLDER = "Video360";
    public const string VIDEO_DOWNLOAD_FOLDER = "TempVideo360";
    public const string MULTI_LANGUAGE = "KelMoorLanguage";
    public const string API_LOCAL_LINKS = "local_links.php";

    /// <summary>The stored language index ("KelMoorLanguage"): 0 (English) when absent or not one of the languages.</summary>
    public static int StoredLanguage()
    {
        int index = Kelmoor.Platform.Prefs.GetInt(MULTI_LANGUAGE, 0);
        return Enum.IsDefined((LANGUAGES)index) ? index : 0;
    }

    /// <summary>A full address stays as it is; a path is put after the base address.</summary>
    public static string GetUrl(string endPoint)
    {
        var baseUrl = BaseURL;
        if (endPoint.Contains(baseUrl, StringComparison.Ordinal)) return endPoint;
        // A full address of another host is that host's: the base address in front of it would name nothing.
        if (Uri.TryCreate(endPoint, UriKind.Absolute, out var full) && (full.Scheme == Uri.UriSchemeHttp || full.Scheme == Uri.UriSchemeHttps)) return endPoint;
        return baseUrl + endPoint;
    }

    /// <summary>Forgets an address set at start-up, so the setting is read again.</summary>
    public static void ResetBaseURL() => S.BaseUrl = null;

    private static string Normalise(string? url)
    {
        url = url?.Trim() ?? "";
        if (url.Length == 0) return url;
        if (!url.EndsWith('/')) url += "/";
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && u.AbsolutePath == "/" && u.Query.Length == 0) url += "webservices/";
        return url;
    }
}

namespace Kelmoor;

/// <summary>The map's settings: tile server, attribution, zoom range, directions service and the offline copy of the trails' map.</summary>
public static class MapSettings
{
    /// <summary>The XYZ tile address template: Map:TileUrl, else the content server's own tiles.</summary>
    public static string TileUrl
    {
        get
        {
            var set = AppConfig.Get("Map:TileUrl").Trim();
            if (set.Length > 0) return set;
            if (!Uri.TryCreate(GameData.BaseURL, UriKind.Absolute, out var b)) return "";
            return b.GetLeftPart(UriPartial.Authority) + "/tiles/{z}/{x}/{y}.png";
        }
    }

    /// <remarks>Unset, the town map's own line in the selected language; a tile source's attribution, when set, is shown as given.</remarks>
    public static string Attribution => AppConfig.Get("Map:Attribution", "") is { Length: > 0 } given ? given : UITextTables.Text("Map_Attribution");

    public static int MinZoom => Math.Clamp(AppConfig.GetInt("Map:MinZoom", 13), 0, 22);

    public static int MaxZoom => Math.Clamp(AppConfig.GetInt("Map:MaxZoom", 19), MinZoom, 22);

    /// <summary>Closest zoom a map of one place opens at (Map:PlaceZoom, 16): the town map names its streets from zoom 16 on.</summary>
    public static float PlaceZoom => Math.Clamp(AppConfig.GetFloat("Map:PlaceZoom", 16f), MinZoom, MaxZoom);

    public static string DirectionsBaseURL => AppConfig.Get("Map:DirectionsBaseURL", "https://www.google.com/maps/dir/?api=1");

    /// <summary>Zoom levels fetched for offline use after the first download ("14-18"); empty fetches none.</summary>
    public static (int From, int To)? OfflineZooms
    {
        get
        {
            var text = AppConfig.Get("Map:OfflineZooms").Trim();
            if (text.Length == 0) return null;
            var parts = text.Split('-', 2, StringSplitOptions.TrimEntries);
            if (!int.TryParse(parts[0], out var from)) return null;
            int to = from;
            if (parts.Length == 2 && !int.TryParse(parts[1], out to)) return null;
            if (from > to) (from, to) = (to, from);
            return (Math.Clamp(from, 0, 22), Math.Clamp(to, 0, 22));
        }
    }

    /// <summary>Margin around the stops' box for the offline map, in degrees (about 110 m north-south).</summary>
    public static double OfflineMarginDegrees => AppConfig.GetFloat("Map:OfflineMargin", 0.001f);

    /// <summary>Tiles of the offline map fetched at once in the background (Map:OfflineParallel, 4).</summary>
    public static int OfflineParallel => Math.Clamp(AppConfig.GetInt("Map:OfflineParallel", 4), 1, 16);

    /// <summary>The most the disk tile cache keeps (Map:TileCacheMegabytes, 200); past it the tiles used longest ago are removed.</summary>
    public static long TileCacheMaxBytes => Math.Max(1, AppConfig.GetInt("Map:TileCacheMegabytes", 200)) * 1024L * 1024L;

    /// <summary>The disk tile cache under the data folder.</summary>
    public static string TileFolder(string persistentDataPath) => Path.Combine(persistentDataPath, "Tiles");
}

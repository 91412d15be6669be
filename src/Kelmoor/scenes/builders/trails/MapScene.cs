/*
 * Creates the map scene's single node, a MapView configured from MapSettings, with its tile cache
 * under the app's persistent data folder.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The "Map" scene: the tiled map view, loaded over "App" while a map screen shows it.</summary>
public static class MapScene
{
    /// <summary>
    /// Shares the controller's constant, so both use one scene name.
    /// </summary>
    public const string Name = MapController.MapSceneName;

    public static void Build(Scene scene)
    {
        // The note's text is looked up once, during the build, so a later language change does not
        // alter this string.
        new Node("MapView").AddComponent(new MapView
        {
            TileUrl = MapSettings.TileUrl,
            Attribution = MapSettings.Attribution,
            MinZoom = MapSettings.MinZoom,
            MaxZoom = MapSettings.MaxZoom,
            TileCacheFolder = MapSettings.TileFolder(Runtime.Current.PersistentDataPath),
            TileCacheMaxBytes = MapSettings.TileCacheMaxBytes,
            Background = Theme.MapBackground,
            UnavailableNote = Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, "Map_Pictures_Unavailable") : "",
        });
    }
}

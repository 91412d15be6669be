using Kelmoor.Platform;

namespace Kelmoor;

// The offline media cache's part of the service: its state and folders. Its downloads join this file.
public partial class Services
{
#pragma warning disable CA2211
    public static string pathAV = "";
    public static bool isStop;
    public static bool isDownloding;
#pragma warning restore CA2211

    partial void PrepareMediaFolders()
    {
        pathAV = App.PersistentDataPath + "/AudioVideos/";
        Directory.CreateDirectory(Path.Combine(App.PersistentDataPath, "AppData", GameData.VIDEO_DOWNLOAD_FOLDER));
        Directory.CreateDirectory(Path.Combine(App.PersistentDataPath, "AppData", GameData.VIDEO_FOLDER));
    }
}

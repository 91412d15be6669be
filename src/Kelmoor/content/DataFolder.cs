using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Whether the app's data folder can be written; when it cannot, the app runs from a folder in memory that keeps nothing,
/// and says so once in the window and on the console.</summary>
public static class DataFolder
{
    /// <summary>The data folder that was asked for and cannot be written; none when it can.</summary>
    public static string? Unwritable => AppScope.Current.Get<State>().Unwritable;

    /// <summary>What went wrong when the folder was tried.</summary>
    public static string Reason => AppScope.Current.Get<State>().Reason;

    /// <summary>True when the unwritable folder is read where it is (it holds a guide) instead of a folder in memory.</summary>
    public static bool ReadInPlace => AppScope.Current.Get<State>().ReadInPlace;

    private sealed class State
    {
        public string? Unwritable;
        public string Reason = "";
        public bool ReadInPlace;
    }

    public static void Report(string folder, string reason, bool readInPlace = false)
    {
        var s = AppScope.Current.Get<State>();
        s.Unwritable = folder;
        s.Reason = reason;
        s.ReadInPlace = readInPlace;
    }

    public static void Clear()
    {
        var s = AppScope.Current.Get<State>();
        s.Unwritable = null;
        s.Reason = "";
        s.ReadInPlace = false;
    }

    /// <summary>True when the folder holds what an earlier run kept (the save file, a content snapshot or cached media), so that a
    /// folder that cannot be written is still worth reading.</summary>
    public static bool HoldsGuide(string folder)
    {
        try
        {
            return File.Exists(Path.Combine(folder, "GameData.dat"))
                || new[] { ContentSnapshot.FolderName, GameData.ImagesDirectoryPath, "AudioVideos" }
                    .Any(d => Directory.Exists(Path.Combine(folder, d)) && Directory.EnumerateFileSystemEntries(Path.Combine(folder, d)).Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Why no file can be put in the folder (made when missing), or none when one can: a byte is written, flushed and removed.</summary>
    public static string? Problem(string folder)
    {
        var probe = Path.Combine(folder, ".kelmoor-write-test-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(1);
                fs.Flush(true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileInTheWay(folder) is { } file ? file + " is a file, not a folder" : e.Message;
        }
    }

    private static string? FileInTheWay(string folder)
    {
        try
        {
            for (var dir = Path.GetFullPath(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(dir)) return dir;
            }
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException) { }
        return null;
    }

    /// <summary>The name of the lock file a running guide holds in its data folder.</summary>
    public const string LockName = ".kelmoor.lock";

    /// <summary>Takes the data folder for this process: the lock is held until the handle is disposed (or the process ends, however
    /// it ends). Null when another process holds it; a folder where no lock file can be made (read-only) needs none and gets a
    /// handle that holds nothing.</summary>
    public static IDisposable? Lock(string folder)
    {
        var path = Path.Combine(folder, LockName);
        try
        {
            Directory.CreateDirectory(folder);
            // An exclusive share is an advisory lock on Linux: a second process, or a second open here, is refused.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (File.Exists(path) && Problem(folder) == null)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new NoLock();
        }
    }

    /// <summary>What the second process says.</summary>
    public static string InUseMessage(string folder) =>
        $"The data folder {folder} is in use by another Kelmoor guide. Close it first, or start with --data-dir and another folder.";

    private sealed class NoLock : IDisposable
    {
        public void Dispose() { }
    }

    /// <summary>The message for the console when the folder is read where it is.</summary>
    public static string ReadOnlyConsoleMessage(string folder, string reason) =>
        $"The data folder {folder} cannot be written ({reason}). The guide shows what it holds and keeps nothing new until it can be written.";

    /// <summary>The message for the console, naming the folder and what to do.</summary>
    public static string ConsoleMessage(string folder, string reason) =>
        $"The data folder {folder} cannot be written ({reason}). Free some space, make it writable, or start with --data-dir and another folder. "
        + "Until then the guide runs from memory and keeps nothing.";

    /// <summary>A new empty folder in memory (/dev/shm where there is one, else the temporary folder) that can be written; none when no such folder can be made.</summary>
    public static string? MemoryFolder()
    {
        foreach (var root in new[] { "/dev/shm", Path.GetTempPath() })
        {
            if (!Directory.Exists(root)) continue;
            var folder = Path.Combine(root, "kelmoor-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            if (Problem(folder) == null) return folder;
        }
        return null;
    }
}

using System.Diagnostics;

namespace Kelmoor.Tests.Support;

/// <summary>A small tmpfs of its own (the tests run as root), to fill up or make read-only: real file-system faults that
/// root's permissions cannot get round.</summary>
public sealed class Tmpfs : IDisposable
{
    private const string Filler = ".filler";

    public Tmpfs(int megabytes)
    {
        Path = Directory.CreateTempSubdirectory("kelmoor-tmpfs-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0755", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Fills the file system to the last byte.</summary>
    public void Fill()
    {
        using var fs = new FileStream(System.IO.Path.Combine(Path, Filler), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        foreach (int size in new[] { 1 << 20, 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true) fs.Write(block);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, Filler));

    public void ReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Writable() => Run("mount", "-o", "remount,rw", Path);

    /// <summary>Every file in the folder (the filler aside), as paths relative to it.</summary>
    public string[] Files() => Directory.GetFiles(Path, "*", SearchOption.AllDirectories)
        .Select(f => System.IO.Path.GetRelativePath(Path, f)).Where(f => f != Filler).Order(StringComparer.Ordinal).ToArray();

    private static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(string.Join(" ", args) + " failed: " + err.Trim());
    }

    public void Dispose()
    {
        try { Run("umount", "-l", Path); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

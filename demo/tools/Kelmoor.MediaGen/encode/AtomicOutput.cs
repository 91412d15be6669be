namespace Kelmoor.MediaGen.Encode;

/// <summary>
/// A file written under a temporary name beside its target and renamed into place only when complete, so
/// an interrupted run never leaves a half file that a later run would take as done.
/// </summary>
public sealed class AtomicOutput : IDisposable
{
    public string Target { get; }
    public string Temp { get; }
    bool _committed;

    public AtomicOutput(string target)
    {
        Target = target;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        Temp = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}.part");
    }

    public void Commit()
    {
        if (!File.Exists(Temp) || new FileInfo(Temp).Length == 0)
            throw new IOException($"nothing was written for {Target}");
        File.Move(Temp, Target, overwrite: true);
        _committed = true;
    }

    public void Dispose()
    {
        if (!_committed && File.Exists(Temp)) File.Delete(Temp);
    }
}

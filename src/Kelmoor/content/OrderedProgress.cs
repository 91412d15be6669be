namespace Kelmoor;

/// <summary>Progress of files fetched side by side, raised on the event bus as if they were fetched one after the other: only the
/// earliest unfinished file of the list reports; when it ends, the files after it that already ended report their last progress
/// in list order, and the next unfinished one takes over. Listeners that count files by their names see them in list order.</summary>
/// <remarks>At most one value a frame per name reaches the bus (<see cref="FrameOutbox"/>). Main thread only.</remarks>
internal sealed class OrderedProgress
{
    private readonly (string Name, float Value)?[] _last;
    private readonly bool[] _done;
    private readonly FrameOutbox _bus;
    private int _head;

    /// <param name="count">Files in the list.</param>
    /// <param name="stillWanted">Asked before each value reaches the bus; once false (a newer reload began) nothing more is raised,
    /// so the newer reload's screen counts its own files only, while these transfers run on to fill the cache.</param>
    public OrderedProgress(int count, Func<bool>? stillWanted = null)
    {
        _last = new (string, float)?[count];
        _done = new bool[count];
        _bus = new FrameOutbox(stillWanted == null ? Events.DownloadProgress : (name, value) =>
        {
            if (stillWanted()) Events.DownloadProgress(name, value);
        });
    }

    /// <summary>Every file has ended and its progress has reached the bus.</summary>
    public bool Finished => _head >= _done.Length && _bus.IsEmpty;

    /// <summary>The progress sink of file <paramref name="index"/>.</summary>
    public Action<string, float> For(int index) => (name, value) =>
    {
        _last[index] = (name, value);
        if (index == _head) _bus.Raise(name, value);
    };

    /// <summary>File <paramref name="index"/> has ended.</summary>
    public void Complete(int index)
    {
        _done[index] = true;
        if (index != _head) return;
        while (_head < _done.Length && _done[_head])
        {
            // The head reported live; the ones behind it report what they last said.
            if (_head != index && _last[_head] is { } l) _bus.Raise(l.Name, l.Value);
            _head++;
        }
        if (_head < _done.Length && _last[_head] is { } next) _bus.Raise(next.Name, next.Value);
    }
}

using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Passes progress on at most once a frame per file name: a value that comes in the same frame as the last one of its
/// name (a transfer that ends right after reporting) waits for the next frame, and what comes after it waits behind it, so the
/// order stays as it came. Main thread only.</summary>
internal sealed class FrameOutbox
{
    private readonly Action<string, float> _target;
    private readonly Dictionary<string, long> _lastFrame = new();
    private readonly List<(string Name, float Value)> _pending = new();
    private bool _flushing;

    public FrameOutbox(Action<string, float> target) => _target = target;

    /// <summary>A sink for one download's progress.</summary>
    public static Action<string, float> Over(Action<string, float> target) => new FrameOutbox(target).Raise;

    /// <summary>Nothing waits for a later frame.</summary>
    public bool IsEmpty => _pending.Count == 0;

    public void Raise(string name, float value)
    {
        if (_pending.Count == 0 && !SentThisFrame(name))
        {
            Send(name, value);
            return;
        }
        // A newer value of the last waiting name replaces it; anything else queues behind.
        if (_pending.Count > 0 && _pending[^1].Name == name) _pending[^1] = (name, value);
        else _pending.Add((name, value));
        if (!_flushing) FlushLater().Forget("FrameOutbox.FlushLater");
    }

    private bool SentThisFrame(string name) => _lastFrame.TryGetValue(name, out var f) && f == Time.FrameCount;

    private void Send(string name, float value)
    {
        _lastFrame[name] = Time.FrameCount;
        _target(name, value);
    }

    private async Task FlushLater()
    {
        _flushing = true;
        try
        {
            while (_pending.Count > 0)
            {
                await Wait.NextFrame();
                while (_pending.Count > 0 && !SentThisFrame(_pending[0].Name))
                {
                    var (name, value) = _pending[0];
                    _pending.RemoveAt(0);
                    Send(name, value);
                }
            }
        }
        finally
        {
            _flushing = false;
        }
    }
}

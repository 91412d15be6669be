namespace Kelmoor.Platform;

/// <summary>Steps every live tween once per frame on the runtime clock; one per runtime, registered on first use.</summary>
public sealed class TweenEngine : ITicker
{
    private readonly List<Tween> _tweens = new();

    /// <summary>The engine of the running runtime, installed when first asked for.</summary>
    public static TweenEngine Current => Runtime.Current.Get<TweenEngine>() ?? Install(Runtime.Current);

    /// <summary>Creates the engine for a runtime and registers it as a service and a ticker.</summary>
    public static TweenEngine Install(Runtime runtime)
    {
        var existing = runtime.Get<TweenEngine>();
        if (existing != null) return existing;
        var engine = new TweenEngine();
        runtime.Register(engine);
        runtime.AddTicker(engine);
        return engine;
    }

    /// <summary>True while any tween waits or runs, so the host keeps producing frames.</summary>
    public bool IsActive => _tweens.Exists(t => t.IsActive);

    /// <summary>Tweens waiting or running.</summary>
    public int Count => _tweens.Count(t => t.IsActive);

    internal T Add<T>(T tween) where T : Tween
    {
        // A tween made during a frame first moves on the next one, so its time counts from the call.
        tween.CreatedFrame = Time.FrameCount;
        _tweens.Add(tween);
        Runtime.Current.RequestWake();
        return tween;
    }

    public void Tick()
    {
        if (_tweens.Count == 0) return;
        long frame = Time.FrameCount;
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        // Tweens added by callbacks during this pass wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame) continue;
            t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    /// <summary>The live tweens of a target.</summary>
    public IEnumerable<Tween> TweensOf(object target) => _tweens.Where(t => t.IsActive && Equals(t.Target, target)).ToArray();

    public bool IsTweening(object target) => _tweens.Any(t => t.IsActive && Equals(t.Target, target));

    /// <summary>Kills every live tween of a target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int count = 0;
        foreach (var t in TweensOf(target))
        {
            t.Kill(complete);
            count++;
        }
        return count;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        _tweens.RemoveAll(t => !t.IsActive);
    }
}

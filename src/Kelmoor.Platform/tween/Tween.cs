using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>
/// A timed change of one value, stepped by the <see cref="TweenEngine"/> on the runtime clock.
/// Tweens are fire-and-forget: starting one never stops another on the same target.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
    }

    /// <summary>What the tween animates; tweens can be killed by it.</summary>
    public object? Target { get; internal set; }

    public float Duration { get; }

    /// <summary>Seconds to wait before the tween starts.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>When set, progress is mapped through this curve instead of <see cref="Ease"/>.</summary>
    public AnimationCurve? EaseCurve { get; internal set; }

    /// <summary>Steps with unscaled frame time.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds stepped so far, the delay included.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Progress of the running part, 0..1, before easing.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the delay is over and the start value has been taken.</summary>
    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>True while waiting or running.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    internal long CreatedFrame { get; set; } = -1;

    internal void SetOnStart(Action? a) => _onStart = a;

    internal void SetOnUpdate(Action? a) => _onUpdate = a;

    internal void SetOnComplete(Action? a) => _onComplete = a;

    internal void SetOnKill(Action? a) => _onKill = a;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        IsKilled = true;
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end value and runs the completion action.</summary>
    public void Complete() => Kill(true);

    /// <summary>A routine wait that lasts until the tween completes or is killed.</summary>
    public WaitInstruction WaitForCompletion() => Wait.Until(() => !IsActive);

    /// <summary>The first value, taken when the delay is over (after the start action ran).</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="easedProgress"/>.</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>True when the target no longer exists; such a tween ends quietly.</summary>
    protected internal virtual bool TargetGone => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>Steps the tween; false once it has ended.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive) return false;
        if (TargetGone)
        {
            IsKilled = true;
            return false;
        }
        Elapsed += delta;
        if (!IsStarted)
        {
            if (Elapsed < Delay - Epsilon) return true;
            if (!StartNow()) return false;
        }
        double run = Elapsed - Delay;
        float p = Duration <= 0f || run >= Duration - Epsilon ? 1f : (float)Math.Clamp(run / Duration, 0.0, 1.0);
        Progress = p;
        Apply(Eased(p));
        Invoke(_onUpdate);
        if (!IsActive) return false;
        if (p >= 1f)
        {
            IsComplete = true;
            Invoke(_onComplete);
            return false;
        }
        return true;
    }

    private bool StartNow()
    {
        IsStarted = true;
        Invoke(_onStart);
        if (!IsActive) return false;
        Begin();
        return true;
    }

    private void Finish()
    {
        if (!IsStarted && !StartNow()) return;
        Progress = 1f;
        Apply(Eased(1f));
        if (!IsActive) return;
        IsComplete = true;
        Invoke(_onComplete);
    }

    private float Eased(float p) => EaseCurve != null ? EaseCurve.Evaluate(p) : Easing.Evaluate(Ease, p);

    private static void Invoke(Action? a)
    {
        if (a == null) return;
        // A failing callback is that caller's fault; the other tweens keep running.
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- factories ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenEngine.Current.Add(new Tweener<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        TweenEngine.Current.Add(new Tweener<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        TweenEngine.Current.Add(new Tweener<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        TweenEngine.Current.Add(new Tweener<Color>(getter, setter, endValue, duration, static (a, b, t) => Color.Lerp(a, b, t)));

    /// <summary>Runs an action after a delay on the tween clock; kill the returned tween to cancel it.</summary>
    public static Tween DelayedCall(float delay, Action action)
    {
        var t = TweenEngine.Current.Add(new Tweener<float>(static () => 0f, static _ => { }, 0f, 0f, static (a, _, _) => a));
        t.Delay = delay;
        t.SetOnComplete(action);
        return t;
    }
}

/// <summary>A tween of a typed value read and written through lambdas.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    public T StartValue { get; private set; } = default!;

    public T EndValue { get; }

    protected override void Begin() => StartValue = _getter();

    protected override void Apply(float easedProgress) => _setter(_lerp(StartValue, EndValue, easedProgress));
}

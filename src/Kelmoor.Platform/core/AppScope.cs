using System.Collections.Concurrent;

namespace Kelmoor.Platform;

/// <summary>
/// The state of one app that code reaches through static members: its runtime, its singletons, its event bus, its
/// settings and store. It follows the app's flow of control (an async-local value, so tasks and threads started from
/// it see the same app), so two apps in one process never see each other's state.
/// </summary>
/// <remarks>A flow that has none gets a new, empty scope on first use; a runtime adopts the scope it is made in (so
/// settings chosen before it starts are its own) and re-enters it on every frame. Code on a thread that no app started
/// (a native callback) sees the process's own app, when the host named one.</remarks>
public sealed class AppScope
{
    private static readonly AsyncLocal<AppScope?> Flow = new();
    private readonly ConcurrentDictionary<Type, object> _items = new();

    /// <summary>The scope of the flow that is running, made on first use.</summary>
    public static AppScope Current
    {
        get
        {
            var s = Flow.Value ?? Process;
            if (s != null) return s;
            s = new AppScope();
            Flow.Value = s;
            return s;
        }
    }

    /// <summary>The scope of the process's one app (a desktop window), seen by threads outside every app's flow.</summary>
    public static AppScope? Process { get; set; }

    /// <summary>The runtime running in this scope, if one is.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>Makes this the scope of the calling flow (and of what it starts from now on).</summary>
    public void Enter()
    {
        if (!ReferenceEquals(Flow.Value, this)) Flow.Value = this;
    }

    /// <summary>Starts a fresh scope for the calling flow: what it sets from now on is its own.</summary>
    public static AppScope BeginNew()
    {
        var s = new AppScope();
        Flow.Value = s;
        return s;
    }

    /// <summary>The scope a new app made by the calling flow will run in: the flow's own while no app runs in it, else a fresh one
    /// (an app started beside another).</summary>
    public static AppScope ForNewApp() => Current.Runtime == null ? Current : BeginNew();

    /// <summary>This scope's one instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new() => (T)_items.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Keeps a value under a type key (a singleton's instance, say); null removes it.</summary>
    public void Set(Type key, object? value)
    {
        if (value == null) _items.TryRemove(key, out _);
        else _items[key] = value;
    }

    public object? Find(Type key) => _items.TryGetValue(key, out var v) ? v : null;
}

namespace Kelmoor.Platform;

/// <summary>A native plug-in object, called by method name with text arguments.</summary>
public interface INativePluginObject
{
    void Call(string methodName, params string[] args);
}

/// <summary>Creates native plug-in objects by class name; each platform registers what it supplies.</summary>
public sealed class NativePlugins
{
    private readonly Dictionary<string, Func<INativePluginObject>> _factories = new(StringComparer.Ordinal);

    private static NativePlugins S
    {
        get
        {
            var r = Runtime.Current;
            var s = r.Get<NativePlugins>();
            if (s == null)
            {
                s = new NativePlugins();
                r.Register(s);
            }
            return s;
        }
    }

    public static void Register(string className, Func<INativePluginObject> factory) => S._factories[className] = factory;

    public static bool IsRegistered(string className) => S._factories.ContainsKey(className);

    /// <summary>A new plug-in object of the class; null with an error in the log when this platform has none.</summary>
    public static INativePluginObject? Create(string className)
    {
        if (S._factories.TryGetValue(className, out var f)) return f();
        Log.Error($"The native class {className} is not available on this platform.");
        return null;
    }
}

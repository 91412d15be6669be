using System.Reflection;

namespace Kelmoor.Platform;

/// <summary>By-name messages from native code to a scene object: the named object's components run the named method.</summary>
public static class SceneMessages
{
    /// <summary>The first active root or descendant of a loaded scene with this name.</summary>
    public static Node? FindObject(string name)
    {
        foreach (var root in Runtime.Current.AllRoots())
        {
            if (!root.ActiveInHierarchy) continue;
            if (root.Name == name) return root;
            var found = root.Descendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls the public parameterless (or one-text-parameter) method of this name on every enabled component of the object; false when nothing took it.</summary>
    public static bool Send(string objectName, string methodName, string? argument = null)
    {
        var node = FindObject(objectName);
        if (node == null)
        {
            Log.Error($"SendMessage {methodName}: no object named {objectName}.");
            return false;
        }
        bool taken = false;
        foreach (var c in node.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            var m = c.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, argument == null ? Type.EmptyTypes : new[] { typeof(string) });
            if (m == null) continue;
            try { m.Invoke(c, argument == null ? null : new object[] { argument }); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            taken = true;
        }
        if (!taken) Log.Error($"SendMessage {methodName} has no receiver on {objectName}.");
        return taken;
    }
}

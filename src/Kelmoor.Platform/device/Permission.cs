namespace Kelmoor.Platform;

/// <summary>Runtime permissions (location and the like) as a phone asks for them.</summary>
public interface IPermissionService
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the visitor; returns at once, the answer comes later (or never).</summary>
    void RequestUserPermission(string permission);
}

/// <summary>The desktop's permissions: the app may use what the system gives it, so every permission counts as granted.</summary>
public sealed class GrantedPermissions : IPermissionService
{
    public bool HasUserAuthorizedPermission(string permission) => true;

    public void RequestUserPermission(string permission) => Log.Info("Permission " + permission + " needs no request here: it is granted.");
}

/// <summary>The permission service of the running app (granted everything unless a host registers another).</summary>
public static class Permission
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";

    public static IPermissionService Service
    {
        get
        {
            var r = Runtime.Current;
            var s = r.Get<IPermissionService>();
            if (s != null) return s;
            var granted = new GrantedPermissions();
            r.Register<IPermissionService>(granted);
            return granted;
        }
    }

    public static bool HasUserAuthorizedPermission(string permission) => Service.HasUserAuthorizedPermission(permission);

    public static void RequestUserPermission(string permission) => Service.RequestUserPermission(permission);
}

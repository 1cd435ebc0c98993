namespace Kobalen.Engine;

/// <summary>The platform's runtime permissions, answered by the backend the platform layer installs.</summary>
public static class Permission
{
    static Permission() => StaticRegistries.Register(Reset);

    private static IPermissionBackend? s_backend;
    private static bool s_warned;

    /// <summary>Answers and requests permissions; until one is installed every permission counts as granted.</summary>
    public static IPermissionBackend? Backend
    {
        get => s_backend;
        set => s_backend = value;
    }

    public static bool HasUserAuthorizedPermission(string permission)
    {
        if (s_backend is { } backend) return backend.HasUserAuthorizedPermission(permission);
        WarnOnce();
        return true;
    }

    public static void RequestUserPermission(string permission)
    {
        if (s_backend is { } backend) backend.RequestUserPermission(permission);
        else WarnOnce();
    }

    /// <summary>A new world says it again, once, when no backend answers.</summary>
    internal static void Reset() => s_warned = false;

    private static void WarnOnce()
    {
        if (s_warned) return;
        s_warned = true;
        Debug.LogWarning("Permission: no permission backend was installed; every permission counts as granted.");
    }
}

/// <summary>What a platform answers about runtime permissions.</summary>
public interface IPermissionBackend
{
    bool HasUserAuthorizedPermission(string permission);

    void RequestUserPermission(string permission);
}

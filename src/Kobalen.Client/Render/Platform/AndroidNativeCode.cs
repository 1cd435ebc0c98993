using Kobalen.Client.Sdk;

namespace Kobalen.Client.Render;

/// <summary>The installed package's information, read from the platform's Java side.</summary>
public static class AndroidNativeCode
{
    /// <summary>The running package's information object; every handle on the way is released, also when a call fails.</summary>
    public static JavaObject GetPackageInfo()
    {
        using var player = JavaSide.Current.FindClass(VaskSDKMgr.PLAYER_CLASS_NAME)
                           ?? throw new JavaException("java.lang.ClassNotFoundException: " + VaskSDKMgr.PLAYER_CLASS_NAME);
        using var activity = player.GetStatic("currentActivity") ?? throw new JavaException(VaskSDKMgr.PLAYER_CLASS_NAME + ".currentActivity is null");
        using var context = activity.CallObject("getApplicationContext");
        using var manager = context.CallObject("getPackageManager");
        const string managerClassName = "android.content.pm.PackageManager";
        using var managerClass = JavaSide.Current.FindClass(managerClassName) ?? throw new JavaException("java.lang.ClassNotFoundException: " + managerClassName);
        int flags = managerClass.GetStaticInt("GET_ACTIVITIES");
        string name = context.CallString("getPackageName");
        return manager.CallObject("getPackageInfo", name, flags);
    }

    public static int GetVersionCode()
    {
        using var info = GetPackageInfo();
        return info.GetInt("versionCode");
    }
}

/// <summary>The iOS counterpart, which has nothing to tell on this platform.</summary>
public static class IOSNativeCode
{
    public static string? GetBuildNumber() => null;
}

using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The installed package's information, read from the platform's Java side.</summary>
public static class AndroidNativeCode
{
    /// <summary>The Java class of the engine's player, which holds the running activity.</summary>
    public const string PlayerClass = "com.kobalen.engine.KobalenPlayer";

    /// <summary>The running package's information object; every handle on the way is released, also when a call fails.</summary>
    public static AndroidJavaObject GetPackageInfo()
    {
        using var player = new AndroidJavaClass(PlayerClass);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var context = activity.Call<AndroidJavaObject>("getApplicationContext");
        using var manager = context.Call<AndroidJavaObject>("getPackageManager");
        using var managerClass = new AndroidJavaClass("android.content.pm.PackageManager");
        int flags = managerClass.GetStatic<int>("GET_ACTIVITIES");
        string name = context.Call<string>("getPackageName");
        return manager.Call<AndroidJavaObject>("getPackageInfo", name, flags);
    }

    public static int GetVersionCode()
    {
        using var info = GetPackageInfo();
        return info.Get<int>("versionCode");
    }
}

/// <summary>The iOS counterpart, which has nothing to tell on this platform.</summary>
public static class IOSNativeCode
{
    public static string? GetBuildNumber() => null;
}

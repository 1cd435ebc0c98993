using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The desktop's stand-in for the phone's Java side, as far as the client asks it: the running package's
/// information (its version code is the build number of the application version), the device's API level (0: not
/// Android) and runtime permissions, which all count as granted; the permission side logs every name it is asked
/// about.
/// </summary>
public sealed class DesktopJavaSide : IPermissionBackend
{
    /// <summary>Defines the classes and installs the permission answers.</summary>
    public static void Install()
    {
        var info = JavaSide.NewObject("android.content.pm.PackageInfo")
            .SetField("versionCode", () => VersionCode())
            .SetField("versionName", () => Application.version);
        var manager = JavaSide.NewObject("android.content.pm.PackageManager")
            .SetMethod("getPackageInfo", _ => info);
        var context = JavaSide.NewObject("android.content.Context")
            .SetMethod("getPackageManager", _ => manager)
            .SetMethod("getPackageName", _ => Application.identifier);
        var activity = JavaSide.NewObject("android.app.Activity")
            .SetMethod("getApplicationContext", _ => context);
        JavaSide.DefineClass(Render.AndroidNativeCode.PlayerClass).SetField("currentActivity", activity);
        JavaSide.DefineClass("android.content.pm.PackageManager").SetField("GET_ACTIVITIES", 1);
        JavaSide.DefineClass("android.os.Build$VERSION").SetField("SDK_INT", 0);
        Permission.Backend = new DesktopJavaSide();
    }

    /// <summary>The last dot-separated part of the application version, or 0.</summary>
    private static int VersionCode()
    {
        var version = Application.version;
        var last = version[(version.LastIndexOf('.') + 1)..];
        return int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var code) ? code : 0;
    }

    public bool HasUserAuthorizedPermission(string permission)
    {
        Debug.Log("[Permission]granted on the desktop: " + permission);
        return true;
    }

    public void RequestUserPermission(string permission) => Debug.Log("[Permission]requested on the desktop: " + permission);
}

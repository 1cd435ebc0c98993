using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The installed package as the desktop's Java side tells of it: the application context, its package manager and
/// the package information, whose version code is the build number of the application version (the last
/// dot-separated part, 0 when it is not a number); and the static values the client reads (the package manager's
/// "GET_ACTIVITIES", the API level "SDK_INT", 0 since this is not Android). Every call and release is recorded.
/// </summary>
public static class DesktopPackage
{
    /// <summary>Static int fields by class.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, int>> StaticInts =
        new Dictionary<string, IReadOnlyDictionary<string, int>>(StringComparer.Ordinal)
        {
            ["android.content.pm.PackageManager"] = new Dictionary<string, int>(StringComparer.Ordinal) { ["GET_ACTIVITIES"] = 1 },
            ["android.os.Build$VERSION"] = new Dictionary<string, int>(StringComparer.Ordinal) { ["SDK_INT"] = 0 },
        };

    /// <summary>The last dot-separated part of the application version, or 0.</summary>
    public static int VersionCode()
    {
        var version = Application.version;
        var last = version[(version.LastIndexOf('.') + 1)..];
        return int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var code) ? code : 0;
    }

    /// <summary>A recorded Java object of the package side; its release is recorded too.</summary>
    public abstract class Recorded(string className, List<JavaCall> calls) : JavaObject
    {
        protected List<JavaCall> Calls { get; } = calls;

        protected void Record(string method, object[] args) => Calls.Add(new JavaCall(className, method, args));

        public override void Call(string method, params object[] args) => Record(method, args);

        public override string CallString(string method, params object[] args)
        {
            Record(method, args);
            return string.Empty;
        }

        public override void Dispose()
        {
            Record("release", []);
            base.Dispose();
        }
    }

    public sealed class Context(List<JavaCall> calls) : Recorded("android.content.Context", calls)
    {
        public override JavaObject CallObject(string method, params object[] args)
        {
            Record(method, args);
            return method == "getPackageManager" ? new Manager(Calls) : base.CallObject(method, args);
        }

        public override string CallString(string method, params object[] args)
        {
            Record(method, args);
            return method == "getPackageName" ? Application.identifier : string.Empty;
        }
    }

    public sealed class Manager(List<JavaCall> calls) : Recorded("android.content.pm.PackageManager", calls)
    {
        public override JavaObject CallObject(string method, params object[] args)
        {
            Record(method, args);
            return method == "getPackageInfo" ? new Info(Calls) : base.CallObject(method, args);
        }
    }

    public sealed class Info(List<JavaCall> calls) : Recorded("android.content.pm.PackageInfo", calls)
    {
        public override int GetInt(string fieldName)
        {
            Record("get " + fieldName, []);
            return fieldName == "versionCode" ? VersionCode() : base.GetInt(fieldName);
        }
    }
}

/// <summary>
/// The desktop's answers about runtime permissions: every permission counts as granted, so nothing is ever requested;
/// each name asked about is logged.
/// </summary>
public sealed class DesktopPermissions : IPermissionBackend
{
    public bool HasUserAuthorizedPermission(string permission)
    {
        Debug.Log("[Permission]granted on the desktop: " + permission);
        return true;
    }

    public void RequestUserPermission(string permission) => Debug.Log("[Permission]requested on the desktop: " + permission);
}

using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>Asks, once before the hot update, for the Android permissions the package configuration lists (a desktop answers every one as granted).</summary>
public static class AndroidPermissionMgr
{
    private const string Prefix = "android.permission.";

    private static bool s_read;
    private static int s_show;
    private static string s_list = string.Empty;

    /// <summary>The package custom configuration the permission list is read from.</summary>
    public static Func<PackageCustomCfgMgr> Configuration { get => App.ClientHost.Current.Get<Func<PackageCustomCfgMgr>>("AndroidPermissionMgr.Configuration"); set => App.ClientHost.Current.Replace("AndroidPermissionMgr.Configuration", value); }

    /// <summary>Seconds between two requests and after the last one.</summary>
    public static float RequestGap { get; set; } = 0.2f;

    /// <summary>Forgets the configuration read in this run.</summary>
    public static void ResetState()
    {
        s_read = false;
        s_show = 0;
        s_list = string.Empty;
    }

    /// <summary>A step-wise routine that requests each listed permission not yet granted, 0.2 s apart.</summary>
    public static IEnumerator RequestPermissionScript()
    {
        DebugLog.LogFormat("RequestPermissionScript>>>");
        if (!s_read)
        {
            var config = Configuration();
            s_show = config.needShowPermisson;
            s_list = config.androidPermissions ?? string.Empty;
            s_read = true;
        }
        if (s_show == 0 || string.IsNullOrEmpty(s_list)) yield break;
        foreach (var entry in s_list.Split(';'))
        {
            var name = entry.Length > 0 && !entry.Contains(Prefix, StringComparison.Ordinal) ? Prefix + entry : entry;
            if (!Permission.HasUserAuthorizedPermission(name))
            {
                Permission.RequestUserPermission(name);
                DebugLog.LogFormat("RequestUserPermission:{0}", name);
            }
            yield return new WaitForSeconds(RequestGap);
        }
        yield return new WaitForSeconds(RequestGap);
    }
}

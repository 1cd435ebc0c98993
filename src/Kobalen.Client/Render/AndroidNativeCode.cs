using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The platform's package information. On the desktop the version code is the build number of the application version.</summary>
public static class AndroidNativeCode
{
    /// <summary>The last dot-separated part of the application version, or 0.</summary>
    public static int GetVersionCode()
    {
        var version = Application.version;
        var last = version[(version.LastIndexOf('.') + 1)..];
        return int.TryParse(last, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) ? code : 0;
    }
}

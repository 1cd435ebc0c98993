using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Builds the Lua chunk of client feature flags that runs before the main script.</summary>
public static class ClientConstBuilder
{
    public const string VersionLogLine = "Current Version: VERSION_2_0_4_OR_NEWER";

    /// <summary>One global assignment per line (each ended by a line feed); two flags follow the debug switches.</summary>
    public static StringBuilder SetClientConst()
    {
        var debug = DebugConfig.Instance;
        var chunk = new StringBuilder();
        Line(chunk, "MODULE_GAMECLIENT = true");
        Line(chunk, "ENABLE_MULITYLANGUAGE = true");
        Line(chunk, "ENABLE_MULITYLANGUAGE_NEW = true");
        Line(chunk, "USE_NEW_CHANNEL = true");
        Line(chunk, "USE_NEW_REIVEW_MODE = true");
        Line(chunk, "USE_REIVEW_2D3DUI_COEXIST_MODE = true");
        Line(chunk, debug.GMViewFlag() == 1 ? "GM_GAMECLIENT = true" : "GM_GAMECLIENT = false");
        if (debug.IsOpenInternalPay()) Line(chunk, "INTERNAL_PAY = true");
        Line(chunk, "GAMECLIENT_OVERSEA = false");
        Line(chunk, "GAMECLIENT_WINDOWS = false");
        Line(chunk, "GAMECLIENT_TALKINGDATA = true");
        Line(chunk, "GAMECLIENT_BTSERVER2 = true");
        Line(chunk, "VERSION_2_0_0_OR_NEWER = true");
        Line(chunk, "VERSION_2_0_1_OR_NEWER = true");
        Line(chunk, "VERSION_2_0_2_OR_NEWER = true");
        Line(chunk, "VERSION_2_0_3_OR_NEWER = true");
        Line(chunk, "VERSION_2_0_4_OR_NEWER = true");
        Debug.Log(VersionLogLine);
        return chunk;
    }

    private static void Line(StringBuilder chunk, string line) => chunk.Append(line).Append('\n');
}

namespace Kobalen.Client.Sdk;

public sealed partial class SDKManager
{
    /// <summary>The build's channel name, used while the platform named none.</summary>
    public static string DefaultChannelName { get; set; } = "kobalen";

    private static int s_sdkChannelId = -1;
    private static string? s_sdkChannelName;

    /// <summary>The platform channel id; 0 while none is set.</summary>
    public static int ChannelId => s_sdkChannelId == -1 ? 0 : s_sdkChannelId;

    /// <summary>The platform channel name; the first read while none is set stores the build's default.</summary>
    public static string ChannelName => s_sdkChannelName ??= DefaultChannelName;

    public static int GetGroupChannel() => ChannelId + Common.Client.ChannelBase;
}

using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Sdk;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.App;

/// <summary>
/// The client's composition root: fills every seam through which a lower subsystem calls a higher one with the
/// real service (the shell's Lua host and panels for the UI, the UI tables for the bundle module, the UI's text
/// and image elements for the localised components, the fade overlay of the loading screen, the scene switcher's collecting flag, the review mode,
/// and the desktop's stand-ins for the phone's Java side and the analytics services). The desktop entry calls it
/// once, before anything starts; a test that replaces one of these services does so after it.
/// </summary>
public static class ClientComposition
{
    public static void Install()
    {
        ShellUIHosts.Install();
        Render.RenderComponentTypes.Register();
        UIHost.IsReviewMode = LuaHelper.IsReviewMode;
        UIHost.Fade = new FadeOverlay();
        AssetBundleServices.IsGCInThisLoading = SceneSchedulerNative.IsGCInThisLoading;
        LanguageService.IsReviewMode = LuaHelper.IsReviewMode;
        AssetBundleServices.UIConfig = new UIConfigTables();
        LanguageText.ApplyText = SetText;
        LanguageImage.ApplySprite = (obj, type, id) => UITools.SetImageSprite(obj.GetComponent<Image>(), type, id);
        InstallPlatform();
    }

    /// <summary>The phone's side on the desktop: the Java side with the SDK activity and push agent, and the analytics services.</summary>
    private static void InstallPlatform()
    {
        JavaSide.Current = new DesktopJavaSide(DesktopSdkSettings.Load());
        Permission.Backend = new DesktopPermissions();
        SDKPushMgr.pushJavaClassName = DesktopJavaSide.PushAgentClassName;
        GameStatsMgr.Service = new DesktopGameAnalytics();
        TrackKitMgr.Sdk = new DesktopTrackKit();
        Common.Client.SdkChannelIdSource = () => SDKManager.ChannelId;
    }

    private static void SetText(GameObject obj, string? text)
    {
        if (obj.GetComponent<Text>() is { } element) element.text = text ?? string.Empty;
    }
}

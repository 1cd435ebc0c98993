using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>The waiting overlay's delayed reveal: after a wait on scaled game time, shows the image part and its text.</summary>
public sealed class FloatDelayCtrl : Behaviour
{
    public const string ImageBGName = "Image_BG";
    public const string ButtonRecoverName = "Button_Recover";
    public const string TextPath = "Image/Text";
    public const string VisibleEvent = "OnWaittingPanelVisible";

    /// <summary>Starts a reveal after <paramref name="delay"/> seconds; deactivating the panel cancels it.</summary>
    public void StartTimeCounter(float delay, bool hideText) => StartTask(TimeDelay(delay, hideText));

    public IEnumerator TimeDelay(float delay, bool hideText)
    {
        yield return new WaitForSeconds(delay);
        SendVisible(true);
        gameObject.SetActive(true);
        var image = transform.Find(ImageBGName);
        image?.gameObject.SetActive(true);
        transform.Find(ButtonRecoverName)?.gameObject.SetActive(true);
        image?.Find(TextPath)?.gameObject.SetActive(!hideText);
    }

    /// <summary>Tells the scripts that the overlay became visible or hidden.</summary>
    internal static void SendVisible(bool visible) =>
        UIHost.Lua.CallMethod("EventManager", "OnGlobalEvent", VisibleEvent, visible);
}

using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The full-screen fade overlay's manager.</summary>
public sealed class UI_FadeInOut_Manager
{
    private static UI_FadeInOut_Manager? s_Instance;

    public static bool IsExist() => s_Instance is not null;

    public static UI_FadeInOut_Manager GetInst() => s_Instance ??= new UI_FadeInOut_Manager();

    /// <summary>Closes the overlay and drops the manager.</summary>
    public void CloseUI()
    {
        if (s_Instance == this) s_Instance = null;
    }
}

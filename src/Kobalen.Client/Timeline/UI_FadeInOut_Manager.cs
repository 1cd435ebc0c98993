using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The front of the full-screen fade overlay: one shared manager that requests the overlay panel when it is first
/// asked for and hands fades on to the panel's <see cref="UI_FadeInOut_Update"/>. A fade asked for before the panel
/// has arrived is stored and run when it arrives; a stored fade-in wins over a stored fade-out.
/// </summary>
public sealed class UI_FadeInOut_Manager
{
    public const string PanelName = "UI_FadeInOut_Panel";
    public const string ReviewPanelPrefix = "UI_Review_FadeInOut_Panel_";

    private static UI_FadeInOut_Manager? s_instance;
    private static string? s_prefabName;

    private UI_FadeInOut_Update? _panel;
    private float _pendingFadeIn = -1f;
    private float _pendingFadeOut = -1f;
    private LuaFunction? _pendingLuaFunc;
    private Action? _pendingAction;

    /// <summary>A bare manager with no pending fade and no panel (the scripts' constructor); it requests nothing.</summary>
    public static UI_FadeInOut_Manager New() => new();

    public static bool IsExist() => s_instance is not null;

    /// <summary>The shared manager, created (and its panel requested) on first use.</summary>
    public static UI_FadeInOut_Manager GetInst()
    {
        if (s_instance is not null) return s_instance;
        var manager = new UI_FadeInOut_Manager();
        s_instance = manager;
        UIHost.Panels.CreatePanel(manager.PrefabName, manager.OnPanelCreated, false);
        return manager;
    }

    /// <summary>The overlay panel's name: the review variant in review mode, computed once.</summary>
    public string PrefabName => s_prefabName ??= LuaHelper.IsReviewMode()
        ? ReviewPanelPrefix + Common.Client.Client_Config.ReviewUI
        : PanelName;

    /// <summary>Fades the screen to black over <paramref name="duration"/> seconds, then calls the script and the action.</summary>
    public void FadeIn(float duration, LuaFunction? luaFunc, Action? action) => Fade(true, duration, luaFunc, action);

    /// <summary>Brings the picture back from black over <paramref name="duration"/> seconds, then calls the script and the action.</summary>
    public void FadeOut(float duration, LuaFunction? luaFunc, Action? action) => Fade(false, duration, luaFunc, action);

    /// <summary>Releases a stored fade's callbacks, closes the panel and drops the manager.</summary>
    public void CloseUI()
    {
        _pendingLuaFunc?.Dispose();
        _pendingLuaFunc = null;
        _pendingAction = null;
        if (_panel is not null)
        {
            _panel.CloseUI();
            _panel = null;
        }
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Hands the fade to the panel, or stores it (with its callbacks) until the panel arrives.</summary>
    private void Fade(bool toBlack, float duration, LuaFunction? luaFunc, Action? action)
    {
        if (_panel is null)
        {
            if (toBlack) _pendingFadeIn = duration;
            else _pendingFadeOut = duration;
            Keep(luaFunc, action);
        }
        else if (toBlack)
        {
            _panel.FadeIn(duration, luaFunc, action);
            _pendingFadeIn = -1f;
        }
        else
        {
            _panel.FadeOut(duration, luaFunc, action);
            _pendingFadeOut = -1f;
        }
    }

    private void Keep(LuaFunction? luaFunc, Action? action)
    {
        if (!ReferenceEquals(_pendingLuaFunc, luaFunc)) _pendingLuaFunc?.Dispose();
        _pendingLuaFunc = luaFunc;
        _pendingAction = action;
    }

    private void OnPanelCreated(Kobalen.Engine.GameObject panelObject)
    {
        if (!ReferenceEquals(s_instance, this))
        {
            // Closed while its panel was loading.
            UIHost.Panels.ClosePanelUI(panelObject, false);
            return;
        }
        _panel = panelObject.GetComponent<UI_FadeInOut_Update>();
        if (_panel is null)
        {
            Kobalen.Engine.Debug.LogError($"{panelObject.name} has no {nameof(UI_FadeInOut_Update)}: the fade cannot run");
            return;
        }
        // The stored callbacks now belong to the panel's fade.
        var (luaFunc, action) = (_pendingLuaFunc, _pendingAction);
        _pendingLuaFunc = null;
        _pendingAction = null;
        if (_pendingFadeIn >= 0f) FadeIn(_pendingFadeIn, luaFunc, action);
        else if (_pendingFadeOut >= 0f) FadeOut(_pendingFadeOut, luaFunc, action);
        _pendingFadeOut = -1f;
    }
}

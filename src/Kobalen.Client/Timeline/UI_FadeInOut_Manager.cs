using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The front of the full-screen fade overlay: one shared manager that requests the overlay panel when it is first
/// asked for and hands fades on to the panel's <see cref="UI_FadeInOut_Update"/>. A fade asked for before the panel
/// has arrived is stored, with its callbacks, and run when it arrives; a stored fade-in wins over a stored fade-out,
/// whose script function is then released without being called. A panel destroyed by other means counts as absent.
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
    private PendingCallbacks _pendingIn;
    private PendingCallbacks _pendingOut;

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
        _pendingIn.Release();
        _pendingOut.Release();
        if (_panel is not null && _panel) _panel.CloseUI();
        _panel = null;
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Hands the fade to the panel, or stores it (with its callbacks) until the panel arrives.</summary>
    private void Fade(bool toBlack, float duration, LuaFunction? luaFunc, Action? action)
    {
        var panel = LivePanel();
        if (panel is null)
        {
            if (toBlack)
            {
                _pendingFadeIn = duration;
                _pendingIn.Keep(luaFunc, action);
            }
            else
            {
                _pendingFadeOut = duration;
                _pendingOut.Keep(luaFunc, action);
            }
        }
        else if (toBlack)
        {
            panel.FadeIn(duration, luaFunc, action);
            _pendingFadeIn = -1f;
        }
        else
        {
            panel.FadeOut(duration, luaFunc, action);
            _pendingFadeOut = -1f;
        }
    }

    /// <summary>
    /// The panel, or none when it has not come yet or was destroyed by other means; a destroyed panel is asked for
    /// again, so that the fades stored meanwhile run (and call back) when it arrives.
    /// </summary>
    private UI_FadeInOut_Update? LivePanel()
    {
        if (_panel is null || _panel) return _panel;
        _panel = null;
        if (ReferenceEquals(s_instance, this)) UIHost.Panels.CreatePanel(PrefabName, OnPanelCreated, false);
        return null;
    }

    /// <summary>The callbacks of one stored fade kind.</summary>
    private struct PendingCallbacks
    {
        public LuaFunction? LuaFunc;
        public Action? Action;

        /// <summary>Keeps the new callbacks; a replaced script function is released.</summary>
        public void Keep(LuaFunction? luaFunc, Action? action)
        {
            if (!ReferenceEquals(LuaFunc, luaFunc)) LuaFunc?.Dispose();
            LuaFunc = luaFunc;
            Action = action;
        }

        public void Release()
        {
            LuaFunc?.Dispose();
            LuaFunc = null;
            Action = null;
        }

        /// <summary>Hands the callbacks over, keeping none.</summary>
        public (LuaFunction? LuaFunc, Action? Action) Take()
        {
            var taken = (LuaFunc, Action);
            LuaFunc = null;
            Action = null;
            return taken;
        }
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
        // The stored callbacks now belong to the panel's fade; a fade-out that lost to a fade-in is never called.
        var fadeIn = _pendingIn.Take();
        var fadeOut = _pendingOut.Take();
        if (_pendingFadeIn >= 0f)
        {
            fadeOut.LuaFunc?.Dispose();
            FadeIn(_pendingFadeIn, fadeIn.LuaFunc, fadeIn.Action);
        }
        else if (_pendingFadeOut >= 0f)
        {
            FadeOut(_pendingFadeOut, fadeOut.LuaFunc, fadeOut.Action);
        }
        _pendingFadeOut = -1f;
    }
}

using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>The Lua host as the UI framework uses it: run a chunk, call a script function by name.</summary>
public interface IUILuaHost
{
    /// <summary>Runs Lua source as one chunk; nothing when there is no Lua state.</summary>
    void DoString(string chunk);

    /// <summary>Calls the Lua function module.function; null when there is no host, no such function, or it failed.</summary>
    object?[]? CallMethod(string module, string function, params object?[] args);
}

/// <summary>The panel manager as the UI framework uses it.</summary>
public interface IUIPanelHost
{
    /// <summary>
    /// Loads the panel template <paramref name="name"/> (from the installed resources when <paramref name="local"/>,
    /// synchronously; otherwise from the downloadable content), places a copy under "GUIRoot" and calls back with it.
    /// A template that cannot be loaded never calls back.
    /// </summary>
    void CreatePanel(string name, Action<GameObject> callback, bool local);

    /// <summary>Closes a panel; unless <paramref name="keepResource"/> its template is released.</summary>
    void ClosePanelUI(GameObject? panel, bool keepResource = false);

    /// <summary>Makes a click on the object's button call <paramref name="action"/> with the object (and play the click sound).</summary>
    void AddClick(GameObject obj, Action<GameObject> action);
}

/// <summary>The server-synchronised clock.</summary>
public interface IServerClock
{
    /// <summary>Server time in whole seconds.</summary>
    ulong GetCurTime();

    /// <summary>Server time in milliseconds.</summary>
    ulong GetTickCount();
}

/// <summary>The bundle and resource services the UI framework reads content through.</summary>
public interface IUIAssetHost
{
    /// <summary>The bytes of configuration file <paramref name="name"/> + ".json", or null when missing.</summary>
    byte[]? LoadConfigBytes(string name);

    /// <summary>Loads the sprite of a UI configuration row; never calls back when the row does not exist.</summary>
    void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange);

    /// <summary>Decodes the picture at a path below the package's raw-file folder; raises when it cannot.</summary>
    Texture2D LoadBundleTexture(string relativePath);
}

/// <summary>The full-screen fade overlay of the scene switching.</summary>
public interface IFadeOverlay
{
    bool IsExist();

    void CloseUI();

    /// <summary>Fades to opaque black over <paramref name="duration"/> seconds, then calls <paramref name="done"/>.</summary>
    void FadeIn(float duration, Action done);

    /// <summary>Fades from black back to transparent, then calls <paramref name="done"/>.</summary>
    void FadeOut(float duration, Action done);
}

/// <summary>
/// The services of other subsystems that the UI framework calls, as the client host holds them (see
/// <see cref="App.ClientHost"/>): the shell's Lua host and panel manager, the server clock, the content, the fade
/// overlay, the review mode and the interface texts.
/// </summary>
public static class UIHost
{
    public static IUILuaHost Lua { get => Host.Get<IUILuaHost>("UIHost.Lua"); set => Host.Replace("UIHost.Lua", value); }

    public static IUIPanelHost Panels { get => Host.Get<IUIPanelHost>("UIHost.Panels"); set => Host.Replace("UIHost.Panels", value); }

    public static IServerClock Clock { get => Host.Get<IServerClock>("UIHost.Clock"); set => Host.Replace("UIHost.Clock", value); }

    public static IUIAssetHost Assets { get => Host.Get<IUIAssetHost>("UIHost.Assets"); set => Host.Replace("UIHost.Assets", value); }

    public static IFadeOverlay Fade { get => Host.Get<IFadeOverlay>("UIHost.Fade"); set => Host.Replace("UIHost.Fade", value); }

    /// <summary>Whether the client runs in review mode (set by the launch flow).</summary>
    public static Func<bool> IsReviewMode { get => Host.Get<Func<bool>>("UIHost.IsReviewMode"); set => Host.Replace("UIHost.IsReviewMode", value); }

    /// <summary>The localised text of an id of the interface text table.</summary>
    public static Func<int, string?> InterfaceText { get => Host.Get<Func<int, string?>>("UIHost.InterfaceText"); set => Host.Replace("UIHost.InterfaceText", value); }

    private static App.ClientHost Host => App.ClientHost.Current;

    /// <summary>Logs the calling script's stack as an error.</summary>
    internal static void LogLuaErrorTrace() => Lua.DoString(Common.ScriptStack.ErrorChunk);

    /// <summary>Logs the calling script's stack as a warning.</summary>
    internal static void LogLuaWarningTrace() => Lua.DoString(Common.ScriptStack.WarningChunk);
}

/// <summary>A script function held by a component; the arguments are passed to it in order.</summary>
public delegate void LuaCallback(params object?[] args);

internal static class LuaCallbacks
{
    /// <summary>Calls a script callback with the script's table first when one is set; a failure is logged, never raised.</summary>
    public static void Invoke(LuaCallback? callback, object? self, object? arg)
    {
        if (callback is null) return;
        try
        {
            if (self is null) callback(arg); else callback(self, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Calls a script callback with exactly these arguments; a failure is logged, never raised.</summary>
    public static void Call(LuaCallback? callback, params object?[] args)
    {
        if (callback is null) return;
        try
        {
            callback(args);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.App;

/// <summary>The scripts' way to the native side: managers, singletons, server time, script timers and platform bridges.</summary>
public static class LuaHelper
{
    /// <summary>The class of the client's own assembly with that full name, or null.</summary>
    public static Type? GetType(string classname) => typeof(LuaHelper).Assembly.GetType(classname, throwOnError: false);

    public static PanelManager GetPanelManager() => PanelManager.GetInst();

    public static ResourceManager GetResManager() => ResourceManager.GetInst();

    public static AudioManager? GetAudioManager() => Facade().GetManager<AudioManager>("AudioMgr");

    public static SDKPushMgr? GetPushManager() => Facade().GetManager<SDKPushMgr>("PushMgr");

    public static LoginManager? GetLoginManager() => Facade().GetManager<LoginManager>("LoginManager");

    public static GameManager? GetGameManager() => Facade().GetManager<GameManager>("GameManager");

    public static LuaManager? GetLuaManager() => Facade().GetManager<LuaManager>("LuaManager");

    public static DownloadManager? GetDownloadManager() => Facade().GetManager<DownloadManager>("DownloadManager");

    public static InputManager? GetInputManager() => Facade().GetManager<InputManager>("UserInput");

    public static LuaPlayer GetMe() => Player.Self.GetLua();

    public static LuaGuild GetMyGuild() => Guild.Self.GetLua();

    public static GameTownSceneControl? GetGameTownSceneControl() => GameTownSceneControl.GetInst();

    public static GameTownShaderControl? GetGameTownShaderControl() => GameTownShaderControl.GetInst();

    public static GameHomeSceneControl? GetHomeSceneControl() => GameHomeSceneControl.GetInst();

    public static GameGuildSceneControl? GetGuildSceneControl() => GameGuildSceneControl.GetInst();

    public static UI_FadeInOut_Manager GetFadeInOutControl() => UI_FadeInOut_Manager.GetInst();

    public static UI_Waiting_Panel_Manager GetNetConnectingControl() => UI_Waiting_Panel_Manager.GetInstance();

    public static DialogueMgr GetDialogueMgr() => DialogueMgr.GetInst();

    public static ShowUIModel GetShowUIModel() => ShowUIModel.GetInst();

    public static ShowCharacterModel GetShowCharacterModel() => ShowCharacterModel.GetInst();

    // ---- callbacks into scripts ----

    /// <summary>Calls the function (when set) with the bytes as a Lua byte string; logs the length in every case.</summary>
    public static void OnCallLuaFunc(byte[] buffer, LuaFunction? func)
    {
        func?.Call(new LuaByteBuffer(buffer));
        Debug.LogWarning("OnCallLuaFunc length:>>" + buffer.Length);
    }

    public static void OnJsonCallFunc(string data, LuaFunction? func) => func?.Call(data);

    // ---- configuration texts and time ----

    public static string GetServerNameByID(int id) => ServerListConfig.Instance.GetServerNameByID(id);

    public static string GetServerDebugFileContent() => Safely(() => DebugConfig.Instance.ConfigStr);

    public static string GetServerPackageConfigContent() => Safely(() => EnhancedPackageConfig.Instance.ConfigStr);

    /// <summary>Server time in milliseconds.</summary>
    public static ulong GetTickCount() => ServerTime.GetCurTime();

    /// <summary>Server time in whole seconds.</summary>
    public static ulong GetCurTime() => ServerTime.GetCurTime() / 1000;

    public static ulong GetCurLocalTime() => ServerTime.GetCurLocalTime() / 1000;

    // ---- script timers ----

    /// <summary>Registers the logic frame <paramref name="frames"/> ahead on the unscaled script timer and returns it.</summary>
    public static double RegisterNormalTimePoint(int frames) => RegisterTimePoint("NormalScriptTimer", frames, m => m.GetLogicFrame());

    /// <summary>Registers the logic frame <paramref name="frames"/> ahead on the scaled script timer and returns it.</summary>
    public static double RegisterScalableTimePoint(int frames) => RegisterTimePoint("ScalableScriptTimer", frames, m => m.GetBattleLogicFrame());

    public static void RegesiterTimerCallBack(Action<double, bool>? callback) => ScriptTimer.RegisterOnTimeCallback(callback);

    private static double RegisterTimePoint(string timer, int frames, Func<GameManager, int> current)
    {
        var manager = GetGameManager() ?? throw new InvalidOperationException("the game manager is not registered");
        var target = (ulong)(long)unchecked(frames + current(manager));
        return ((ScriptTimer)manager.GetGameModule(timer)).Register(target);
    }

    // ---- waiting overlay ----

    public static void SetReconnectSilentModel(bool flag)
    {
        UI_Waiting_Panel_Manager.GetInstance().SetSilentMode(flag);
        Debug.Log(string.Format("设置重连静默模式{0}", flag));
    }

    public static void SetReconnectForceSilentModel(bool flag) => UI_Waiting_Panel_Manager.GetInstance().SetForceSilentMode(flag);

    // ---- word filter ----

    public static bool HasFilterWord(string text) => FilterWordMgr.Instance.HasFilterWord(text);

    public static string FilterWord(string text) => FilterWordMgr.Instance.Filter(text);

    public static string FilterWord(string text, char mask) => FilterWordMgr.Instance.Filter(text, mask);

    /// <summary>A name is valid when it holds only acceptable characters and no filtered word.</summary>
    public static bool IsValidName(string text) => !FilterWordMgr.Instance.HasNontext(text) && !HasFilterWord(text);

    // ---- platform SDK and analytics ----

    public static void SetGameData(string name, int state, string reason) => GameStatsMgr.SetMission(name, state, reason);

    public static void SetEconomy(string item, int count, float price) => GameStatsMgr.Purchase(item, count, price);

    public static void SetAutoDefineEvent(string id, string json) => GameStatsMgr.SetEvent(id, json);

    public static void SetGroupIDFromLua(int id) => UserTrackData.SetGroupID(id);

    /// <summary>No event-tracking plug-in is called from here: nothing is sent.</summary>
    public static void UserTrackDataCallPlugin(string name, LuaTable? table) { }

    public static void PayItem(string item, LuaFunction? func) => SDKManager.Instance.Pay(item, func);

    public static void PaySuccess(string item) { }

    public static bool IsSupporThirdPay() => SDKManager.SupportThirdPay;

    public static bool IsSupportWebActivity() => SDKManager.SupportWebActivity;

    public static void CompleteTutorial() => SDKManager.Instance.OnTutorialComplete();

    public static void ChangeLanguage(string language) => SDKManager.Instance.OnChangeLanguage(language);

    /// <summary>"OnPlayerNameChange" with one text argument reaches the SDK; every other call does nothing.</summary>
    /// <exception cref="InvalidCastException">The argument of "OnPlayerNameChange" is not a text.</exception>
    public static void Lua2CSCustomFunc(string name, params object?[] args)
    {
        if (name == "OnPlayerNameChange" && args.Length == 1) SDKManager.Instance.OnPlayerNameChange((string)args[0]!);
    }

    public static void SwitchAccBySDK(int type) { }

    public static void ShowPersonalCenter() { }

    public static void ShowCustomService() { }

    // ---- client state and device ----

    public static int GetPlatformFlag() => 2;

    public static bool IsIOSSPMode() => ResourceUpdateModule.IsIOSSPMode;

    public static bool IsReviewMode() => ResourceUpdateModule.IsIOSSPMode;

    /// <summary>The system language by its enumeration name ("English", "ChineseSimplified").</summary>
    public static string GetSystemLanguageName() => Application.systemLanguage.ToString();

    public static List<string>? GetCSLangTypeList() => StringConst.CSLanguageTypeList;

    /// <summary>The desktop's log viewer is the log file; nothing opens.</summary>
    public static void ShowLogForGM() { }

    private static AppFacade Facade() => AppFacade.Instance;

    private static string Safely(Func<string?> read)
    {
        try
        {
            return read() ?? string.Empty;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return string.Empty;
        }
    }
}

using Kobalen.Client.UI;

namespace Kobalen.Client.Timeline;

/// <summary>The script module that shows dialogues, and the functions the native side calls on it.</summary>
internal static class DialogueScripts
{
    public const string Module = "GL_DialogueCtrl";
    public const string OnStartCallBack = "OnStartCallBack";
    public const string OnEndCallBack = "OnEndCallBack";
    public const string OnCloseUICallBack = "OnCloseUICallBack";

    public static void Call(string function, params object?[] args) => UIHost.Lua.CallMethod(Module, function, args);
}

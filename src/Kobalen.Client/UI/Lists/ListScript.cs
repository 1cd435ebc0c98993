using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// How the list views call their script functions and let go of them: a function is called only while it is
/// live; the view's self table, when it holds one, goes first.
/// </summary>
internal static class ListScript
{
    public static bool IsSet(LuaRef? reference) => reference is { IsValid: true };

    public static void Call(LuaFunction? function, LuaTable? self, params object?[] args)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Invoke([self, .. args]);
        else function!.Invoke(args);
    }

    /// <summary>Releases the reference and forgets it.</summary>
    public static void Release<T>(ref T? reference) where T : LuaRef
    {
        reference?.Dispose();
        reference = null;
    }

    /// <summary>A press is held while the primary button is down or exactly one finger is on the screen.</summary>
    public static bool PressHeld() => Input.GetMouseButton(0) || Input.touchCount == 1;
}

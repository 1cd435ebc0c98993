using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// How the list views call their script functions and let go of them: a function is called only while it is
/// live; the view's self table, when it holds one, goes first. The arguments are pushed as
/// their own types, so a call that does not happen costs nothing and one that does boxes nothing.
/// </summary>
internal static class ListScript
{
    public static bool IsSet(LuaRef? reference) => reference is { IsValid: true };

    public static void Call(LuaFunction? function, LuaTable? self)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Call(self);
        else function!.Call();
    }

    public static void Call<T1>(LuaFunction? function, LuaTable? self, T1 a1)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Call(self, a1);
        else function!.Call(a1);
    }

    public static void Call<T1, T2>(LuaFunction? function, LuaTable? self, T1 a1, T2 a2)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Call(self, a1, a2);
        else function!.Call(a1, a2);
    }

    public static void Call<T1, T2, T3>(LuaFunction? function, LuaTable? self, T1 a1, T2 a2, T3 a3)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Call(self, a1, a2, a3);
        else function!.Call(a1, a2, a3);
    }

    public static void Call<T1, T2, T3, T4>(LuaFunction? function, LuaTable? self, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!IsSet(function)) return;
        if (IsSet(self)) function!.Call(self, a1, a2, a3, a4);
        else function!.Call(a1, a2, a3, a4);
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

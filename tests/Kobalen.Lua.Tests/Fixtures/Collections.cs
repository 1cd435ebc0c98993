/*
 * Gives scripts a static library Coll whose functions take Lua tables as C# collections and hand
 * results back. Register binds each name to a native entry point. Most entry points only pick an
 * element type and forward to Echo, which reads argument 1 and pushes it back; the others cover
 * arrays, a changed list, overloads and key-value pairs. The return value tells Lua how many
 * results lie on the stack, and exceptions are caught and passed to LuaStack.Error.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kobalen.Lua.Tests.Fixtures;

/// <summary>
/// A static library "Coll" of collection members, written in the shape the binder's generator emits: each echo
/// reads its argument as a collection and pushes it back as a new table.
/// </summary>
public static unsafe class CollectionWrap
{
    /// <summary>
    /// Begin and end calls must pair up, innermost closed first, and the functions must be
    /// registered while Coll is open.
    /// </summary>
    public static void Register(LuaState state)
    {
        state.BeginModule(null);
        state.BeginStaticLibrary("Coll");
        state.RegFunction("Ints", &Ints);
        state.RegFunction("Numbers", &Numbers);
        state.RegFunction("Bools", &Bools);
        state.RegFunction("Strings", &Strings);
        state.RegFunction("Anims", &Anims);
        state.RegFunction("Units", &Units);
        state.RegFunction("Vectors", &Vectors);
        state.RegFunction("IntArray", &IntArray);
        state.RegFunction("Append", &Append);
        state.RegFunction("Pick", &Pick);
        state.RegFunction("Ranks", &Ranks);
        state.EndStaticLibrary();
        state.EndModule();
    }

    /// <summary>
    /// Holds the shared body because a method marked UnmanagedCallersOnly cannot be generic, so
    /// each element type needs its own plain entry point. The catch is required: an exception must
    /// not leave such an entry point into native code.
    /// </summary>
    private static int Echo<T>(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 1);
            LuaStack.PushList(L, LuaStack.CheckList<T>(L, 1));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Ints(IntPtr L) => Echo<int>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Numbers(IntPtr L) => Echo<double>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bools(IntPtr L) => Echo<bool>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Strings(IntPtr L) => Echo<string>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Anims(IntPtr L) => Echo<AnimType>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Units(IntPtr L) => Echo<Unit>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Vectors(IntPtr L) => Echo<Vector3>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IntArray(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 1);
            // Takes the array route in both directions, which Echo does not touch.
            LuaStack.PushArray(L, LuaStack.CheckArray<int>(L, 1));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Append(list, value): adds to the list the member was given and returns its count.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Append(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 2);
            IList<int> list = LuaStack.CheckList<int>(L, 1)!;
            // The value is converted before Add runs, so a bad second argument leaves the list
            // unchanged. For {1, 2} and 3 the result is 3, the new count.
            int value = LuaStack.CheckInt32(L, 2);
            list.Add(value);
            LuaStack.Push(L, list.Count);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Pick(IReadOnlyList&lt;int&gt;) and Pick(string): one argument each, told apart by the type tests.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Pick(IntPtr L)
    {
        try
        {
            // An overload is chosen by argument count first and then by type, with the sequence
            // test ahead of the string test. A call that matches neither falls through to
            // InvalidArguments.
            if (LuaStack.ArgCount(L) == 1)
            {
                if (LuaStack.IsSequence<int>(L, 1))
                {
                    IReadOnlyList<int> a0 = LuaStack.CheckList<int>(L, 1)!;
                    // {1, 2, 3} gives "list 6". Sum throws on int overflow, and the catch turns
                    // that into a Lua error.
                    LuaStack.Push(L, "list " + a0.Sum());
                    return 1;
                }
                if (LuaStack.IsString(L, 1))
                {
                    LuaStack.Push(L, "string " + LuaStack.CheckString(L, 1));
                    return 1;
                }
            }
            return LuaStack.InvalidArguments(L, "Coll.Pick");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Ranks(table of name to rank): the names in the table's order joined with their ranks.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Ranks(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 1);
            // The pairs stay a sequence and are not put in a dictionary, so the order in which
            // CheckPairs yields them reaches the output. An entry a with rank 1 is written as
            // a=RUN, because the enum value formats as its name.
            IEnumerable<KeyValuePair<string, AnimType>> a0 = LuaStack.CheckPairs<string, AnimType>(L, 1)!;
            LuaStack.Push(L, string.Join(",", a0.Select(p => p.Key + "=" + p.Value)));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }
}

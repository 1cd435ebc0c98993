/*
 * Checks the compact registration calls that take a whole list of members or enum values as UTF-8
 * text. The constructor registers Board and Tier from such lists and puts a Board in the global
 * board. All members of Board lead to the single entry point Dispatch, which learns from
 * MemberNumber which one was used. It returns that number to the script or, for setters, records
 * it in s_calls.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;

namespace Kobalen.Lua.Tests;

/// <summary>
/// Members registered as one list served by one native entry point: each closure reaches the entry point with its
/// own number, in the list's order; values of an enumeration registered as one list.
/// </summary>
public sealed unsafe class MemberListTests : IDisposable
{
    public sealed class Board { }

    /// <summary>
    /// Sunk is negative and out of sequence, so the list parser has to handle a minus sign and a
    /// gap.
    /// </summary>
    public enum Tier { Low, High, Sunk = -2 }

    /// <summary>
    /// Static because the native entry point is static and has no test instance to write to; the
    /// constructor clears it for each test.
    /// </summary>
    private static readonly List<string> s_calls = new();
    private readonly LuaState _state = new();

    public MemberListTests()
    {
        s_calls.Clear();
        _state.BeginModule(null);
        _state.BeginModule("Game");
        _state.BeginClass(typeof(Board), null);
        // Numbers count up from 0 and each accessor takes one, so Both uses two: First 0, Second
        // 1, Shown 2, Hidden 3, Both 4 to read and 5 to write, Last 6.
        _state.RegMembers("First Second Shown=r Hidden=w Both=rw Last"u8, &Dispatch);
        _state.EndClass();
        _state.BeginEnum(typeof(Tier));
        _state.RegEnumValues("Low=0 High=1 Sunk=-2"u8);
        _state.EndEnum();
        _state.EndModule();
        _state.EndModule();
        _state["board"] = new Board();
    }

    public void Dispose() => _state.Dispose();

    /// <summary>Functions and getters answer their number; setters note it with the value.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L)
    {
        int number = LuaStack.MemberNumber(L);
        // 3 and 5 are the setters of Hidden and Both. Reordering the list in the constructor means
        // changing these numbers as well.
        if (LuaStack.ArgCount(L) == 2 && LuaStack.Kind(L, 2) == LuaValueKind.Number && number is 3 or 5)
        {
            s_calls.Add(number + "=" + LuaStack.CheckInt64(L, 2));
            return 0;
        }
        LuaStack.Push(L, number);
        return 1;
    }

    [Fact]
    public void Each_member_reaches_the_entry_point_with_its_number_in_the_lists_order()
    {
        // 3 and 5 are absent because they belong to setters, which the next script exercises.
        Assert.Equal(new object?[] { 0L, 1L, 2L, 4L, 6L }, _state.DoString("return board:First(), board:Second(), board.Shown, board.Both, board:Last()"));

        _state.DoString("board.Hidden = 7 board.Both = 8");

        Assert.Equal(new[] { "3=7", "5=8" }, s_calls);
    }

    [Fact]
    public void A_read_only_variable_has_no_setter_and_a_write_only_one_no_getter()
    {
        Assert.IsType<LuaScriptException>(Record.Exception(() => _state.DoString("board.Shown = 1")));
        // The class table keeps its accessors by name in .get and .set, so a missing direction
        // reads as nil there.
        Assert.Equal(new object?[] { null, null, true, true },
            _state.DoString("local b = Game.Board return Game.Board['.set'].Shown, b['.get'].Hidden, b['.get'].Shown ~= nil, b['.set'].Hidden ~= nil"));
        // The refused write to Shown must not have reached a setter.
        Assert.Empty(s_calls);
    }

    /// <summary>
    /// One list has an unknown access letter, the other has none after the equals sign.
    /// </summary>
    [Theory]
    [InlineData("x=q")]
    [InlineData("x=")]
    public void A_variable_neither_read_nor_written_is_refused(string list)
    {
        _state.BeginModule(null);
        _state.BeginClass(typeof(Board), null);
        var bytes = System.Text.Encoding.UTF8.GetBytes(list);
        Assert.Throws<LuaException>(() => _state.RegMembers(bytes, &Dispatch));
    }

    [Fact]
    public void Enumeration_values_given_as_a_list_get_their_numbers_and_names()
    {
        // IntToEnum(-2) must equal T.Sunk, so a lookup by number and one by name lead to equal
        // values.
        Assert.Equal(new object?[] { "Low", "High", true, "Sunk" },
            _state.DoString("local T = Game.Tier return tostring(T.IntToEnum(0)), tostring(T.IntToEnum(1)), T.IntToEnum(-2) == T.Sunk, tostring(T.Sunk)"));
    }

    /// <summary>
    /// The number is missing, is not a number, or has text after it.
    /// </summary>
    [Theory]
    [InlineData("Low")]
    [InlineData("Low=x")]
    [InlineData("Low=1x")]
    public void A_malformed_enumeration_value_is_refused(string list)
    {
        _state.BeginModule(null);
        // Tier is already registered by the constructor, so this attempt goes under another name.
        _state.BeginEnum(typeof(Tier), "Other");
        var bytes = System.Text.Encoding.UTF8.GetBytes(list);
        Assert.Throws<LuaException>(() => _state.RegEnumValues(bytes));
    }
}

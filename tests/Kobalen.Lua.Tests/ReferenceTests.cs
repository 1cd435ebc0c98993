/*
 * Checks how Lua values and functions are held and passed on the .NET side. Each test opens its
 * own LuaState, defines something in Lua, takes it out as a LuaFunction, a LuaTable or plain
 * values, and looks at identity, type or lifetime. References belong to the state they came from,
 * and a state is used on the thread that created it, so tests of those rules need a second state
 * or a second thread.
 */
using System.Runtime.CompilerServices;

namespace Kobalen.Lua.Tests;

public class ReferenceTests
{
    [Fact]
    public void Dotted_names_resolve_through_global_tables()
    {
        using var state = new LuaState();
        state.DoString("Game = { OnInitOK = function(a, b) return a + b end }");
        var f = state.GetFunction("Game.OnInitOK");
        Assert.NotNull(f);
        Assert.Equal(new object?[] { 5L }, f!.Invoke(2, 3));
        // Looking the same function up again returns the same reference object, not a second one.
        Assert.Same(f, state.GetFunction("Game.OnInitOK"));
        Assert.Null(state.GetFunction("Game.Missing"));
        // A missing table on the way gives null just as a missing last name does, instead of a
        // script error.
        Assert.Null(state.GetFunction("Nope.OnInitOK"));
    }

    [Theory]
    [InlineData(-129L)]
    [InlineData(-128L)]
    [InlineData(0L)]
    [InlineData(1023L)]
    [InlineData(1024L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void Integer_results_come_back_as_the_same_longs_whatever_their_size(long value)
    {
        using var state = new LuaState();
        state.DoString("function same(x) return x end");
        var same = state.GetFunction("same")!;
        // IsType accepts exactly long, so an int or a double of equal value would fail here.
        var first = Assert.IsType<long>(same.Invoke(value)[0]);
        Assert.Equal(value, first);
        Assert.Equal(value, same.Invoke(value)[0]);
        // A float of an integer's value stays a float.
        Assert.Equal((double)value, Assert.IsType<double>(same.Invoke((double)value)[0]));
    }

    [Fact]
    public void A_small_integer_result_is_one_shared_box_and_a_large_one_a_box_of_its_own()
    {
        using var state = new LuaState();
        state.DoString("function same(x) return x end");
        var same = state.GetFunction("same")!;
        // Same compares the boxes and not the numbers. Code that uses these results must compare
        // by value, since only small integers share a box.
        Assert.Same(same.Invoke(7)[0], same.Invoke(7)[0]);
        Assert.NotSame(same.Invoke(100_000)[0], same.Invoke(100_000)[0]);
    }

    [Fact]
    public void References_are_invalid_after_their_state_closes_and_never_cross_states()
    {
        var state = new LuaState();
        using var next = new LuaState();
        state.DoString("function f() return 1 end t = {}");
        var f = state.GetFunction("f")!;
        var t = state.GetTable("t")!;
        Assert.True(f.IsValid && t.IsValid);
        Assert.NotEqual(state.Generation, next.Generation);
        // Both states are still open here, so the push is refused because t belongs to the other
        // state and not because anything was closed.
        Assert.Throws<LuaException>(() => LuaStack.Push(next.Handle, t));
        state.Dispose();
        Assert.False(f.IsValid);
        Assert.False(t.IsValid);
        Assert.ThrowsAny<Exception>(() => f.Call());
    }

    [Fact]
    public void Dropped_references_are_freed_on_the_next_collect()
    {
        using var state = new LuaState();
        // With mode 'v' the table does not keep its value alive, so weak[1] lasts only while
        // something else refers to it. After TakeAndDrop that is just the reference held for .NET.
        state.DoString("weak = setmetatable({}, { __mode = 'v' }) weak[1] = {}");
        TakeAndDrop(state);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        state.DoString("collectgarbage()");
        // The LuaTable has been finalized, but that alone does not release the Lua value. The
        // release waits for Collect, and a Lua collection after it clears the weak slot.
        Assert.Equal(true, state.DoString("return weak[1] ~= nil")[0]);
        state.Collect();
        state.DoString("collectgarbage()");
        Assert.Equal(true, state.DoString("return weak[1] == nil")[0]);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame still holds the
    /// LuaTable when the garbage collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TakeAndDrop(LuaState state) => Assert.IsType<LuaTable>(state.DoString("return weak[1]")[0]);

    [Fact]
    public void Small_integers_pass_to_typed_calls_as_numbers()
    {
        using var state = new LuaState();
        var f = (LuaFunction)state.DoString("seen = {} return function(a, b, c) seen[#seen + 1] = a + b + c end")[0]!;
        // The sum is 200 - 100 - 30000 = -29900. 200 does not fit an sbyte, nor 60000 a short, so
        // a value read with the wrong sign would change a sum.
        f.Call((byte)200, (sbyte)-100, (short)-30000);
        f.Call((ushort)60000, (byte)1, (sbyte)1);
        Assert.Equal(new object?[] { -29900L, 60002L }, state.DoString("return seen[1], seen[2]"));
    }

    [Fact]
    public void Values_convert_both_ways()
    {
        using var state = new LuaState();
        var f = (LuaFunction)state.DoString("return function(...) return ... end")[0]!;
        // ulong.MaxValue arrives as -1, the long with the same 64 bits, and an unchecked cast
        // restores it. The buffer's byte 255 is not valid UTF-8 and turns into U+FFFD when the
        // result is read as a string.
        var r = f.Invoke(null, true, 7, 2.5, "中文", ulong.MaxValue, new LuaByteBuffer([0, 255, 10]));
        Assert.Equal(new object?[] { null, true, 7L, 2.5, "中文", -1L }, r[..6]);
        Assert.Equal("\0\uFFFD\n", r[6]);
        Assert.Equal(ulong.MaxValue, unchecked((ulong)(long)r[5]!));
        // Inside Lua the bytes are untouched: the length is 3 and the second byte is still 255.
        state["bytes"] = new byte[] { 0, 255, 10 };
        Assert.Equal(new object?[] { 3L, 255L }, state.DoString("return #bytes, bytes:byte(2)"));
    }

    [Fact]
    public void Use_off_the_creating_thread_is_refused()
    {
        using var state = new LuaState();
        Exception? error = null;
        // The exception is caught on the thread itself, since an unhandled one there would end the
        // test process. Join makes sure that error is set before it is read.
        var thread = new Thread(() => error = Record.Exception(() => state.DoString("return 1")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}

/*
 * Runs scripts against the native Lua modules to check that they open and give the right results.
 * The constructor calls LuaModules.OpenClientModules before a test body runs, so that require
 * finds lpeg, cjson, socket.core and bit in the state; Dispose closes that state. The
 * missing-module test calls LuaModules.FindOpener directly and runs no script.
 */
using Kobalen.Lua.Native;

namespace Kobalen.Lua.Tests;

public class NativeModuleTests : IDisposable
{
    private readonly LuaState _state = new();

    public NativeModuleTests() => LuaModules.OpenClientModules(_state);

    public void Dispose() => _state.Dispose();

    [Fact]
    public void Lpeg_matches_and_captures()
    {
        // lpeg.match is anchored at the start of the subject, so P("ab") fails on "xab" and gives
        // nil, which arrives here as null.
        var r = _state.DoString("""
            local lpeg = require "lpeg"
            local digits = lpeg.C(lpeg.R("09")^1)
            local list = lpeg.Ct(digits * ("," * digits)^0)
            local t = list:match("12,345,6")
            return #t, t[2], lpeg.match(lpeg.P("ab"), "xab")
            """);
        Assert.Equal(new object?[] { 3L, "345", null }, r);
    }

    [Fact]
    public void Cjson_encodes_decodes_and_safe_variant_returns_nil_on_bad_input()
    {
        var r = _state.DoString("""
            local cjson = require "cjson"
            local safe = require "cjson.safe"
            local t = cjson.decode('{"a":[1,2,3],"b":"中文"}')
            local ok = pcall(cjson.decode, "{bad")
            local v, err = safe.decode("{bad")
            return #t.a, t.b, ok, v, type(err), cjson.encode({ x = 1 })
            """);
        Assert.Equal(3L, r[0]);
        Assert.Equal("中文", r[1]);
        Assert.Equal(false, r[2]);
        Assert.Null(r[3]);
        Assert.Equal("string", r[4]);
        Assert.Equal("{\"x\":1}", r[5]);
    }

    [Fact]
    public void Socket_core_gives_wall_clock_seconds()
    {
        var r = _state.DoString("""local socket = require "socket.core" return socket.gettime()""");
        // The host's clock is read after the script's, and five seconds either way allow for a
        // slow run.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        Assert.InRange((double)r[0]!, now - 5, now + 5);
    }

    /// <summary>
    /// Operands are cut to 32 bits: rshift(-1, 28) shifts 0xFFFFFFFF and leaves 15, and tobit reads
    /// 0xFFFFFFFF as the signed -1.
    /// </summary>
    [Theory]
    [InlineData("return bit.band(0xF0, 0x3C)", 0x30L)]
    [InlineData("return bit.bor(1, 2, 4)", 7L)]
    [InlineData("return bit.bxor(0xFF, 0x0F)", 0xF0L)]
    [InlineData("return bit.lshift(1, 10)", 1024L)]
    [InlineData("return bit.rshift(-1, 28)", 15L)]
    [InlineData("return bit.tobit(0xFFFFFFFF)", -1L)]
    public void Bit_operates_on_32_bit_integers(string chunk, long expected)
    {
        var r = _state.DoString("local bit = require 'bit' " + chunk);
        // ToInt64 takes a Lua integer or a float, so the rows check the value and not its number
        // type.
        Assert.Equal(expected, Convert.ToInt64(r[0]));
    }

    [Fact]
    public void Missing_module_names_the_debian_package()
    {
        var e = Assert.Throws<LuaModuleMissingException>(FindMissing);
        Assert.Contains("lua-nosuch", e.Message);
    }

    private static unsafe void FindMissing() => LuaModules.FindOpener("nosuch.so", "luaopen_nosuch", "lua-nosuch");
}

/*
 * Drives the modules that work on raw bytes from Lua scripts and compares their output with known
 * wire bytes or values. Data is mostly made with pb.buffer's pack, then shown as hex or read back
 * through pb.slice, where one format letter handles one value. The pb.unsafe tests pass on a
 * userdata together with its length, and the file test first sets State.FileRoots, which decides
 * where pb.io may read and write.
 */
namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>The byte-level functions and submodules: pack/unpack, hex, result, pb.slice, pb.buffer, pb.conv, pb.io.</summary>
public class PbBytesTests : PbTestBase
{
    /// <summary>
    /// 'v' writes a varint, seven bits a byte with the low ones first: 300 is 0x2C with the
    /// continuation bit, AC, then 02. 'i' extends -1 to 64 bits and so takes ten bytes, while 'j'
    /// is zigzag and needs one. Brackets put the length of their content before it, so (vv) with 2
    /// and 3 gives 02 02 03. 'b' follows Lua's truth, where 0 is true.
    /// </summary>
    [Theory]
    [InlineData("return pb.tohex(require('pb.buffer').pack('v', 300))", "AC 02")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('i', -1))", "FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('j', -1))", "01")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('d', 1))", "01 00 00 00")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('s', 'ab'))", "02 61 62")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('c', 'ab'))", "61 62")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('v(vv)', 1, 2, 3))", "01 02 02 03")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('U', '#18446744073709551615'))", "FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("return pb.tohex(require('pb.buffer').pack('b', 0))", "01")]
    [InlineData("return pb.tohex('abc', 2)", "62 63")]
    [InlineData("return pb.tohex('abc', -1, -1)", "63")]
    [InlineData("return pb.fromhex('41 42-4a')", "ABJ")]
    [InlineData("return pb.result('abcdef', 2, 3)", "bc")]
    public void Strings(string chunk, string expected) => Assert.Equal(expected, Value(chunk));

    [Theory]
    [InlineData("return require('pb.slice').unpack(require('pb.buffer').pack('vsF', 7, 'x', 0.5), 'vsF')", 7L, "x", 0.5)]
    [InlineData("return require('pb.slice').unpack(require('pb.buffer').pack('jJ', -3, -4), 'jJ')", -3L, -4L)]
    [InlineData("return require('pb.slice').unpack(require('pb.buffer').pack('v', 1), 'vv')", 1L, null)]
    [InlineData("return require('pb.slice').unpack('abc', '@c@', 2)", 1L, "ab", 3L)]
    [InlineData("return require('pb.slice').unpack('abc', '*c', 3, 1)", "c")]
    [InlineData("return require('pb.slice').unpack(require('pb.buffer').pack('y', -2), 'y')", -2L)]
    public void Unpack(string chunk, params object?[] expected) => Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("local s, n = unsafe.touserdata(pb.encode('game.Pet', { level = 5 })) return unsafe.decode('game.Pet', s, n).level", 5L)]
    [InlineData("""
        local c = require 'protobuf_c'
        local env = c._env_new()
        local w = c._wmessage_new(env, 'game.Pet')
        c._wmessage_int(w, 'level', 6)
        local p, n = c._wmessage_buffer(w)
        return pb.decode('game.Pet', unsafe.slice(p, n)).level
        """, 6L)]
    public void Unsafe_takes_the_data_it_handed_out(string chunk, object expected) =>
        Assert.Equal(expected, Value("local unsafe = require 'pb.unsafe' " + chunk));

    /// <summary>
    /// The first row asks for 3 bytes of a 2-byte string. The others offer a userdata of a foreign
    /// type, which is refused by its type whatever length comes with it.
    /// </summary>
    [Theory]
    [InlineData("local s, n = unsafe.touserdata('ab') return unsafe.slice(s, n + 1)", "length 3 out of range 0..2")]
    [InlineData("return unsafe.slice(unsafe.touserdata(io.stdout), 4)", "userdata expected, got userdata")]
    [InlineData("return unsafe.slice(io.stdout, 4)", "userdata expected, got userdata")]
    [InlineData("return unsafe.load(require('pb.buffer').new('ab'), 2)", "userdata expected, got userdata")]
    public void Unsafe_refuses_memory_it_did_not_hand_out(string chunk, string expected) =>
        Assert.Contains(expected, Error("local unsafe = require 'pb.unsafe' " + chunk));

    [Fact]
    public void Slices_enter_and_leave_nested_records()
    {
        // The bytes are 01 02 02 03 04. enter reads the length 02 and limits the slice to 02 03,
        // at level 2; leave returns to level 1 just behind the record, so the next value is 4. #s
        // comes after that read in the return list and therefore sees 0 bytes left.
        var r = Run("""
            local slice = require 'pb.slice'
            local s = slice.new(require('pb.buffer').pack('v(vv)v', 1, 2, 3, 4))
            local a = s:unpack('v')
            s:enter()
            local b, c = s:unpack('vv')
            local level = s:level()
            local _, after = s:leave()
            return a, b, c, level, after, s:unpack('v'), #s, tostring(s):match('^pb.Slice') ~= nil
            """);
        Assert.Equal(new object?[] { 1L, 2L, 3L, 2L, 1L, 4L, 0L, true }, r);
    }

    [Fact]
    public void Buffers_collect_packed_bytes()
    {
        var r = Run("""
            local buffer = require 'pb.buffer'
            local b = buffer.new('x')
            b:pack('vs', 1, 'yz')
            local len, hex, text = #b, b:tohex(), b:result()
            b:reset('q')
            return len, hex, text, b:result(), pb.decode('game.Pet', buffer('\8\9')).level
            """);
        Assert.Equal(new object?[] { 5L, "78 01 02 79 7A", "x\u0001\u0002yz", "q", 9L }, r);
    }

    /// <summary>
    /// Zigzag maps 0, -1, 1, -2 to 0, 1, 2, 3, so small negative numbers stay small. 1065353216 is
    /// 0x3F800000, the bits of the float 1.0.
    /// </summary>
    [Theory]
    [InlineData("encode_int32(-1)", -1L)]
    [InlineData("encode_uint32(-1)", 4294967295L)]
    [InlineData("encode_sint32(-1)", 1L)]
    [InlineData("decode_sint32(3)", -2L)]
    [InlineData("encode_sint64(-3)", 5L)]
    [InlineData("decode_sint64(5)", -3L)]
    [InlineData("decode_int32(4294967295)", -1L)]
    [InlineData("encode_float(1.0)", 1065353216L)]
    [InlineData("decode_float(1065353216)", 1.0)]
    [InlineData("decode_double(conv.encode_double(0.1))", 0.1)]
    public void Conversions(string call, object expected) => Assert.Equal(expected, Value("local conv = require 'pb.conv' return conv." + call));

    [Fact]
    public void Io_writes_and_reads_under_the_roots()
    {
        var root = Directory.CreateTempSubdirectory("pb-io-");
        try
        {
            State.FileRoots = [root.FullName];
            // A path that leaves the root gives nil and a message instead of raising an error;
            // select(2, ...) keeps just the message.
            var r = Run("""
                local io = require 'pb.io'
                local ok = io.dump('data.bin', 'ab', 'c')
                return ok, io.read('data.bin'), io.dump('/tmp/../etc/x', 'no'), select(2, io.read('../x'))
                """);
            Assert.Equal(new object?[] { true, "abc", null, "../x: outside the client's folders" }, r);
            Assert.Equal("abc", File.ReadAllText(Path.Combine(root.FullName, "data.bin")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

/*
 * Runs Lua chunks against the pb module and compares what comes back with values known beforehand
 * or with Google.Protobuf's own encoding. The constructor opens the client modules, hands two
 * serialized descriptor sets to Lua as globals and loads both, so a chunk in a test can use the
 * global pb at once. One set is built by hand in Schema, the other wraps the descriptor of the
 * well-known Timestamp. xUnit makes a new instance for each test case, so types cleared in one
 * test are still there in the next.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using Kobalen.Lua.Native;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Kobalen.Lua.Tests;

public class ProtobufModuleTests : IDisposable
{
    private readonly LuaState _state = new();

    public ProtobufModuleTests()
    {
        // The modules have to be open before the chunk below can require 'pb'.
        LuaModules.OpenClientModules(_state);
        _state["schema"] = Schema();
        // SerializedData holds a single file descriptor, while pb.load is given a set here as in
        // Schema, so the file is parsed and wrapped first.
        _state["timestamp_schema"] = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(Timestamp.Descriptor.File.SerializedData) } }.ToByteArray();
        // pb is assigned without local so that later chunks see it as a global. The asserts turn a
        // failed load into a script error, which fails the test in its constructor.
        _state.DoString("pb = require 'pb' assert(pb.load(schema)) assert(pb.load(timestamp_schema))");
    }

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Builds the descriptors in code, so no protoc run is needed. Fields refer to other types by
    /// full name with a leading dot, and those names must match the package, nesting and message
    /// names given below.
    /// </summary>
    private static byte[] Schema()
    {
        static FieldDescriptorProto F(string name, int number, Type type, string? typeName = null, Label label = Label.Optional)
        {
            // Label defaults to optional, so just the repeated and map fields pass one.
            var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label, JsonName = name };
            // Google.Protobuf string properties throw on null, so TypeName is left unset for
            // scalar fields.
            if (typeName != null) field.TypeName = typeName;
            return field;
        }
        // In descriptors a map field is a repeated field of a nested message marked MapEntry, with
        // the key as field 1 and the value as field 2. Without the option, attrs would be a plain
        // list of messages.
        var entry = new DescriptorProto
        {
            Name = "AttrsEntry",
            Field = { F("key", 1, Type.String), F("value", 2, Type.Int32) },
            Options = new MessageOptions { MapEntry = true },
        };
        var role = new DescriptorProto
        {
            Name = "Role",
            Field =
            {
                F("id", 1, Type.Int64), F("name", 2, Type.String), F("scores", 3, Type.Int32, label: Label.Repeated),
                F("kind", 4, Type.Enum, ".game.Kind"), F("attrs", 5, Type.Message, ".game.Role.AttrsEntry", Label.Repeated),
                F("pet", 6, Type.Message, ".game.Pet"), F("uid", 7, Type.Uint64), F("flag", 8, Type.Bool),
                F("ratio", 9, Type.Double), F("blob", 10, Type.Bytes), F("delta", 11, Type.Sint32),
            },
            NestedType = { entry },
        };
        var pet = new DescriptorProto { Name = "Pet", Field = { F("level", 1, Type.Int32) } };
        var kind = new EnumDescriptorProto
        {
            Name = "Kind",
            Value = { new EnumValueDescriptorProto { Name = "NONE", Number = 0 }, new EnumValueDescriptorProto { Name = "HERO", Number = 3 } },
        };
        // The syntax decides behaviour that the tests rely on: zero values stay off the wire, and
        // the repeated int32 field scores is packed although no option says so.
        var file = new FileDescriptorProto { Name = "game.proto", Package = "game", Syntax = "proto3", MessageType = { role, pet }, EnumType = { kind } };
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    [Fact]
    public void Round_trip_keeps_every_kind_of_field()
    {
        // The values are picked for their edges. The id is 2^53 + 1, which a double cannot hold,
        // so a detour through floats would change it. The uid -1 has all 64 bits set, and -7 goes
        // through the zigzag form of sint32. The type is named without a leading dot to encode and
        // with one to decode, so both spellings are covered.
        var r = _state.DoString("""
            local bytes = pb.encode("game.Role", {
                id = 9007199254740993, name = "阿尔法", scores = { 1, -2, 300 }, kind = "HERO",
                attrs = { hp = 10, mp = 0 }, pet = { level = 4 }, uid = -1, flag = true, ratio = 0.25,
                blob = "\0\255", delta = -7 })
            local t = pb.decode(".game.Role", bytes)
            return t.id, t.name, #t.scores, t.scores[2], t.scores[3], t.kind, t.attrs.hp, t.attrs.mp,
                t.pet.level, t.uid, t.flag, t.ratio, t.blob, t.delta
            """);
        // Byte 255 is not valid UTF-8, so blob shows U+FFFD once its Lua string has become a .NET
        // one. The uint64 comes back as the signed long with the same bits.
        Assert.Equal(new object?[] { 9007199254740993L, "阿尔法", 3L, -2L, 300L, "HERO", 10L, 0L, 4L, -1L, true, 0.25, "\0\uFFFD", -7L }, r);
    }

    [Fact]
    public void Proto_3_defaults_are_not_written_and_read_back()
    {
        // next is called on t.attrs to show that the table exists and has no entries; on a nil
        // attrs it would raise. The message field pet has no such default and stays nil.
        var r = _state.DoString("""
            local bytes = pb.encode("game.Role", { id = 0, name = "", flag = false, kind = "NONE" })
            local t = pb.decode("game.Role", bytes)
            return #bytes, t.id, t.name, t.flag, t.kind, #t.scores, t.pet, next(t.attrs)
            """);
        // Proto3 types fill their defaults: zero values, and empty tables for absent repeated and map fields.
        Assert.Equal(new object?[] { 0L, 0L, "", false, "NONE", 0L, null, null }, r);
    }

    [Fact]
    public void Encoding_matches_google_protobuf()
    {
        var bytes = Assert.IsType<string>(_state.DoString("return pb.encode('google.protobuf.Timestamp', { seconds = 1700000000, nanos = 5 })")[0]);
        // A result taken as a .NET string is decoded as text and can lose bytes, so the encoded
        // message is fetched again through a typed call that returns a LuaByteBuffer. Those raw
        // bytes are what Google.Protobuf parses.
        var raw = (byte[])_state.GetFunction("pb.encode")!.Invoke<string, LuaTable, LuaByteBuffer>("google.protobuf.Timestamp",
            (LuaTable)_state.DoString("return { seconds = 1700000000, nanos = 5 }")[0]!).Buffer;
        Assert.Equal(new Timestamp { Seconds = 1700000000, Nanos = 5 }, Timestamp.Parser.ParseFrom(raw));
        Assert.NotEmpty(bytes);
        // The other direction: Google.Protobuf writes and pb reads. A negative int64 takes a
        // ten-byte varint, so the sign is checked too.
        _state["wire"] = new Timestamp { Seconds = -3, Nanos = 9 }.ToByteArray();
        Assert.Equal(new object?[] { -3L, 9L }, _state.DoString("local t = pb.decode('google.protobuf.Timestamp', wire) return t.seconds, t.nanos"));
    }

    [Fact]
    public void Unknown_fields_are_skipped()
    {
        // Field 99 (varint 5) is not part of Pet.
        _state["wire"] = new byte[] { 0x98, 0x06, 0x05, 0x08, 0x02 };
        // The bytes 0x98 0x06 are the tag 792 = 99 * 8 + 0, field 99 as a varint, and 0x05 is its
        // value. Then 0x08 0x02 sets level to 2. The known field comes last, so a skip of the
        // wrong length would lose it.
        Assert.Equal(2L, _state.DoString("return pb.decode('game.Pet', wire).level")[0]);
    }

    /// <summary>
    /// select(n, ...) drops the results before the nth and the test reads the first one left, so
    /// each row checks one return value of a query. Names are accepted with or without the leading
    /// dot but come back with it.
    /// </summary>
    [Theory]
    [InlineData("return pb.enum('game.Kind', 'HERO')", 3L)]
    [InlineData("return pb.enum('.game.Kind', 3)", "HERO")]
    [InlineData("return pb.enum('game.Kind', 'NOPE')", null)]
    [InlineData("return select(3, pb.type('game.Role'))", "message")]
    [InlineData("return pb.type('game.Kind')", ".game.Kind")]
    [InlineData("return select(2, pb.field('game.Role', 'scores'))", 3L)]
    [InlineData("return select(5, pb.field('game.Role', 'scores'))", "packed")]
    [InlineData("return select(3, pb.field('game.Role', 'pet'))", ".game.Pet")]
    [InlineData("local t = {} for name in pb.fields('game.Pet') do t[#t + 1] = name end return table.concat(t, ',')", "level")]
    [InlineData("return pb.defaults('game.Role').kind", "NONE")]
    public void Type_queries(string chunk, object? expected) => Assert.Equal(expected, _state.DoString(chunk)[0]);

    [Fact]
    public void Clear_forgets_types()
    {
        // Role has a field of type Pet, yet clearing Pet leaves Role known. Without an argument,
        // clear drops Role as well.
        _state.DoString("pb.clear('game.Pet')");
        Assert.Null(_state.DoString("return pb.type('game.Pet')")[0]);
        Assert.Equal("message", _state.DoString("return select(3, pb.type('game.Role'))")[0]);
        _state.DoString("pb.clear()");
        Assert.Null(_state.DoString("return pb.type('game.Role')")[0]);
    }

    /// <summary>
    /// Each chunk must raise rather than return nil. The doubled backslashes reach Lua as \255
    /// escapes: three bytes that all have the continuation bit set, so the tag they begin is never
    /// completed.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "type 'game.Nope' does not exists")]
    [InlineData("pb.encode('game.Role', { kind = 'BAD' })", "can not encode unknown enum 'BAD' at field 'kind'")]
    [InlineData("pb.encode('game.Role', { id = '#x' })", "integer format error: '#x'")]
    [InlineData("pb.decode('game.Role', '\\255\\255\\255')", "")]
    public void Bad_input_is_a_script_error(string chunk, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => _state.DoString(chunk)).Message);
}

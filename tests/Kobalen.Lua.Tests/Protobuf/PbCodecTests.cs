/*
 * Runs short scripts that encode a Lua table to protobuf bytes and decode them again, then
 * compares what the script returns. C# hands byte arrays and settings to a script as globals
 * through State; Run gives the returned values, Value a single one, and Error the message of a
 * script that fails. A round trip can't show a mistake made alike in both directions, so other
 * tests compare with Google.Protobuf or decode bytes written by hand. pb.option changes how later
 * calls behave, so a script sets it before the call it is meant to affect.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>pb.encode and pb.decode as scripts use them, with the options that change them.</summary>
public class PbCodecTests : PbTestBase
{
    /// <summary>
    /// Each row encodes a table and reads one expression from the decoded copy. 9007199254740993 is
    /// 2^53 + 1, which a double can't hold, so it proves that integers don't pass through floats.
    /// Lists end at the first nil: { 1, 2, nil, 4 } comes back with two items. 0 is true in Lua, so
    /// flag = 0 reads as true. In an int32 list 4294967297, 2^32 + 1, keeps its low 32 bits and
    /// becomes 1. Values behind __index are not encoded: id = 5 there is lost, and 0 + 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData("{ id = 9007199254740993 }", "t.id", 9007199254740993L)]
    [InlineData("{ id = math.mininteger }", "t.id == math.mininteger", true)]
    [InlineData("{ uid = -1 }", "t.uid", -1L)]
    [InlineData("{ name = '阿尔法' }", "t.name", "阿尔法")]
    [InlineData("{ scores = { 1, -2, 300 } }", "table.concat(t.scores, ',')", "1,-2,300")]
    [InlineData("{ kind = 'HERO' }", "t.kind", "HERO")]
    [InlineData("{ kind = 4 }", "t.kind", "BOSS")]
    [InlineData("{ attrs = { hp = 10, mp = 0 } }", "t.attrs.hp + t.attrs.mp", 10L)]
    [InlineData("{ pet = { level = 4 } }", "t.pet.level", 4L)]
    [InlineData("{ pets = { { level = 1 }, { level = 2 } } }", "t.pets[2].level", 2L)]
    [InlineData("{ pos = { x = -3 } }", "t.pos.x", -3L)]
    [InlineData("{ pet_by_id = { [7] = { name = 'x' } } }", "t.pet_by_id[7].name", "x")]
    [InlineData("{ flag = true }", "t.flag", true)]
    [InlineData("{ ratio = 0.25 }", "t.ratio", 0.25)]
    [InlineData("{ blob = '\\0\\1' }", "#t.blob", 2L)]
    [InlineData("{ delta = -7 }", "t.delta", -7L)]
    [InlineData("{ f64 = -1, sf32 = -5, f32 = 4294967295, s64 = -9, sf64 = -11, u32 = 4294967295 }", "t.f64 .. ' ' .. t.sf32 .. ' ' .. t.f32 .. ' ' .. t.s64 .. ' ' .. t.sf64 .. ' ' .. t.u32", "-1 -5 4294967295 -9 -11 4294967295")]
    [InlineData("{ f = 1.5 }", "t.f", 1.5)]
    [InlineData("{ tags = { 'a', 'b' } }", "table.concat(t.tags)", "ab")]
    [InlineData("{ kinds = { 'HERO', 4 } }", "table.concat(t.kinds, ',')", "HERO,BOSS")]
    [InlineData("{ id = '#12345678901' }", "t.id", 12345678901L)]
    [InlineData("{ id = '0x10' }", "t.id", 16L)]
    [InlineData("{ id = '#-0xFF' }", "t.id", -255L)]
    [InlineData("{ id = 3.0 }", "t.id", 3L)]
    [InlineData("{ flag = 0 }", "t.flag", true)]
    [InlineData("{ scores = { 1, 2, nil, 4 } }", "#t.scores", 2L)]
    // Tables as scripts leave them: lists in the hash part, lengths taken, values the API converts, metatables.
    [InlineData("(function() local s = { a = 1, b = 2, c = 3, d = 4 } s.a, s.b, s.c, s.d = nil s[1], s[2], s[3] = 5, 6, 7 return { scores = s } end)()", "table.concat(t.scores, ',')", "5,6,7")]
    [InlineData("(function() local s = { 1, 2 } s.x = 1 s[3] = 3 return { scores = s } end)()", "table.concat(t.scores, ',')", "1,2,3")]
    [InlineData("(function() local s = { 1, 2, 3, 4, 5, 6, 7, 8 } s[8], s[7] = nil local _ = #s return { scores = s } end)()", "table.concat(t.scores, ',')", "1,2,3,4,5,6")]
    [InlineData("(function() local s = { 1, 2, 3, 4, 5, 6, 7, 8 } s[8] = nil local _ = #s s[8] = 8 return { scores = s } end)()", "table.concat(t.scores, ',')", "1,2,3,4,5,6,7,8")]
    [InlineData("{ scores = { 1, 2.0, '#3', '4' } }", "table.concat(t.scores, ',')", "1,2,3,4")]
    [InlineData("{ scores = { 4294967297, -1 } }", "table.concat(t.scores, ',')", "1,-1")]
    [InlineData("{ name = string.rep('ab', 40) }", "#t.name", 80L)]
    [InlineData("{ ratio = 2 }", "t.ratio", 2.0)]
    [InlineData("{ ratio = '0.5' }", "t.ratio", 0.5)]
    [InlineData("setmetatable({ uid = 3 }, { __index = { id = 5 } })", "t.id + t.uid", 3L)]
    [InlineData("{ pet = { level = 1.0, name = 'p' } }", "t.pet.level", 1L)]
    public void Round_trip(string value, string read, object expected) =>
        Assert.Equal(expected, Value($"local t = pb.decode('game.Role', pb.encode('.game.Role', {value})) return {read}"));

    /// <summary>int32 values are written as their 32 bits (sign-extended), whatever the Lua integer holds.</summary>
    [Theory]
    [InlineData("{ scores = { 4294967297 } }", 3L)]
    [InlineData("{ scores = { 4294967297 }, name = 'x' }", 6L)]
    [InlineData("{ pet = { level = 4294967298 } }", 4L)]
    public void Int32_values_keep_their_low_32_bits(string value, long size) =>
        Assert.Equal(size, Value($"return #pb.encode('game.Role', {value})"));

    [Fact]
    public void Encoding_is_what_google_protobuf_reads()
    {
        // The descriptor of Timestamp comes from Google.Protobuf itself, so both libraries work
        // from the same schema. pb.load must take it in before the type can be encoded by name.
        State["timestamp_set"] = new Google.Protobuf.Reflection.FileDescriptorSet
        {
            File = { Google.Protobuf.Reflection.FileDescriptorProto.Parser.ParseFrom(Timestamp.Descriptor.File.SerializedData) },
        }.ToByteArray();
        Run("assert(pb.load(timestamp_set))");
        var bytes = (string)Value("return pb.tohex(pb.encode('google.protobuf.Timestamp', { seconds = 1700000000, nanos = 5 }))")!;
        var expected = new Timestamp { Seconds = 1700000000, Nanos = 5 }.ToByteArray();
        Assert.Equal(string.Join(' ', expected.Select(b => b.ToString("X2"))), bytes);
        // The other direction: Google.Protobuf writes and pb reads. A negative number of seconds
        // also checks that a sign-extended varint comes back as -3.
        State["wire"] = new Timestamp { Seconds = -3, Nanos = 9 }.ToByteArray();
        Assert.Equal(new object?[] { -3L, 9L }, Run("local t = pb.decode('google.protobuf.Timestamp', wire) return t.seconds, t.nanos"));
    }

    /// <summary>
    /// The oneof's own name, payload, holds the name of the member that was set. rank has a oneof
    /// of its own, _rank, so its presence is tracked: rank = 0 is written and read back as present,
    /// while an empty table leaves both nil.
    /// </summary>
    [Theory]
    [InlineData("{ gift = { item = 2 } }", "t.payload, t.gift.item", "gift", 2L)]
    [InlineData("{ note = 'hi' }", "t.payload, t.note", "note", "hi")]
    [InlineData("{ rank = 0 }", "t._rank, t.rank", "rank", 0L)]
    [InlineData("{}", "t.payload, t.rank", null, null)]
    public void Oneof_names_the_member_that_was_present(string value, string read, object? first, object? second) =>
        Assert.Equal(new[] { first, second }, Run($"local t = pb.decode('game.Role', pb.encode('game.Role', {value})) return {read}"));

    /// <summary>
    /// All five values equal their type's default, so the message is empty, yet decoding fills them
    /// in again. Repeated and map fields come back as empty tables, since #t.scores and
    /// next(t.attrs) work on them, but an absent message field such as pet stays nil.
    /// </summary>
    [Fact]
    public void Proto_3_defaults_are_not_written_and_read_back()
    {
        var r = Run("""
            local bytes = pb.encode("game.Role", { id = 0, name = "", flag = false, kind = "NONE", ratio = 0 })
            local t = pb.decode("game.Role", bytes)
            return #bytes, t.id, t.name, t.flag, t.kind, t.ratio, #t.scores, t.pet, next(t.attrs)
            """);
        Assert.Equal(new object?[] { 0L, 0L, "", false, "NONE", 0.0, 0L, null, null }, r);
    }

    [Fact]
    public void Malformed_map_entries_keep_what_they_hold()
    {
        // attrs entry with a value (5) and no key; pet_by_id entry with a key (1) and no value.
        State["wire"] = new byte[] { 0x2A, 0x02, 0x10, 0x05, 0x8A, 0x01, 0x02, 0x08, 0x01 };
        // The missing key reads as the empty string and the missing value as a Pet with default
        // fields, so neither entry is dropped.
        Assert.Equal(new object?[] { 5L, 0L }, Run("local t = pb.decode('game.Role', wire) return t.attrs[''], t.pet_by_id[1].level"));
    }

    /// <summary>
    /// Only id is sent, so the other fields show what the option does with absent ones.
    /// use_default_values copies the declared defaults into the table, and plain, which gets none,
    /// stays nil. use_default_metatable leaves the table itself bare, as rawget shows, and finds 5
    /// through __index. auto_default_values adds nothing for this proto 2 type. The doubled braces
    /// are single ones in the script, because the string is interpolated.
    /// </summary>
    [Theory]
    [InlineData("no_default_values", "t.count, t.label, t.plain", null, null, null)]
    [InlineData("use_default_values", "t.count, t.label, t.color, t.on, t.weight, t.raw, t.plain", 5L, "none", "GREEN", true, 1.5, "a\u0001b", null)]
    [InlineData("use_default_metatable", "t.count, rawget(t, 'count'), getmetatable(t).__index == pb.defaults('legacy.Item')", 5L, null, true)]
    [InlineData("auto_default_values", "t.count, t.id", null, 1L)]
    public void Proto_2_defaults_follow_the_option(string option, string read, params object?[] expected) =>
        Assert.Equal(expected, Run($"pb.option '{option}' local t = pb.decode('legacy.Item', pb.encode('legacy.Item', {{ id = 1 }})) return {read}"));

    /// <summary>
    /// id is -(2^53 + 1) and uid is -1, to show sign and width. As strings they carry a leading
    /// '#', the form encode accepts back; uid prints as unsigned, 18446744073709551615, but as a
    /// Lua integer it is -1. delta stays a plain number even under int64_as_string.
    /// decode_default_message creates the absent pet and pos but leaves gift nil, since it belongs
    /// to a oneof and creating it would claim it was sent.
    /// </summary>
    [Theory]
    [InlineData("enum_as_value", "t.kind", 3L)]
    [InlineData("enum_as_name", "t.kind", "HERO")]
    [InlineData("int64_as_string", "t.id, t.uid, t.delta", "#-9007199254740993", "#18446744073709551615", -7L)]
    [InlineData("int64_as_hexstring", "t.id, t.uid", "#-0x20000000000001", "#0xFFFFFFFFFFFFFFFF")]
    [InlineData("int64_as_number", "t.id, t.uid", -9007199254740993L, -1L)]
    [InlineData("decode_default_array", "#t.scores, next(t.attrs), t.pet", 0L, null, null)]
    [InlineData("decode_default_message", "t.pet.level, t.pos.x, t.gift", 0L, 0L, null)]
    public void Decode_options(string option, string read, params object?[] expected) =>
        Assert.Equal(expected, Run($"pb.option '{option}' local t = pb.decode('game.Role', pb.encode('game.Role', {{ id = -9007199254740993, uid = -1, kind = 'HERO', delta = -7 }})) return {read}"));

    /// <summary>
    /// The first length is taken before the option is set and is 0. Afterwards each zero field of
    /// Point costs two bytes, its key and 00.
    /// </summary>
    [Fact]
    public void Encode_default_values_writes_zeroes() =>
        Assert.Equal(new object?[] { 0L, "08 00 10 00" },
            Run("local a = #pb.encode('game.Pet', { level = 0, name = '' }) pb.option 'encode_default_values' return a, pb.tohex(pb.encode('common.Point', { x = 0, y = 0 }))"));

    /// <summary>
    /// The result is the very table passed in, and keys that the message doesn't have survive, so a
    /// caller can refresh an object in place.
    /// </summary>
    [Fact]
    public void Decode_fills_the_given_table() =>
        Assert.Equal(new object?[] { true, 4L, "kept" },
            Run("local t = { extra = 'kept' } local r = pb.decode('game.Pet', pb.encode('game.Pet', { level = 4 }), t) return r == t, t.level, t.extra"));

    /// <summary>
    /// Registering a hook isn't enough: before holds nil because the options were still off. Once
    /// they are on, the table returned by the encode hook replaces the original, so 2 is sent as
    /// 20, and the decode hook changes the decoded table in place. pb.hook without a function
    /// returns the hook in force.
    /// </summary>
    [Fact]
    public void Hooks_run_when_enabled()
    {
        var r = Run("""
            pb.hook('game.Pet', function(t) t.hooked = true end)
            pb.encode_hook('game.Pet', function(t) return { level = t.level * 10 } end)
            local before = pb.decode('game.Role', pb.encode('game.Role', { pet = { level = 1 } })).pet.hooked
            pb.option 'enable_hooks' pb.option 'enable_enchooks'
            local t = pb.decode('game.Role', pb.encode('game.Role', { pet = { level = 2 } }))
            return before, t.pet.hooked, t.pet.level, pb.hook('game.Pet') ~= nil
            """);
        Assert.Equal(new object?[] { null, true, 20L, true }, r);
    }

    /// <summary>
    /// The hooks call pb while an outer encode or decode is only half done, so the inner calls must
    /// not disturb the outer one's buffer or position. The fields read after the first hook would
    /// come out wrong if they did.
    /// </summary>
    [Fact]
    public void Hooks_may_encode_and_decode_themselves()
    {
        var r = Run("""
            local unsafe = require 'pb.unsafe'
            local seen = {}
            pb.hook('game.Pet', function(t)
                local s, n = unsafe.touserdata(pb.encode('game.Role', { id = 7 }))
                seen[#seen + 1] = pb.unpack('game.Pet', pb.pack('game.Pet', t.level + 1)) + unsafe.decode('game.Role', s, n).id
            end)
            pb.encode_hook('game.Pet', function(t) return { level = pb.unpack('game.Pet', pb.pack('game.Pet', t.level)) * 10 } end)
            pb.option 'enable_hooks' pb.option 'enable_enchooks'
            local t = pb.decode('game.Role', pb.encode('game.Role', { id = 5, pet = { level = 2 }, pets = { { level = 3 } } }))
            pb.option 'disable_hooks' pb.option 'disable_enchooks'
            return t.id, t.pet.level, t.pets[1].level, table.concat(seen, ',')
            """);
        // The encode hook turns levels 2 and 3 into 20 and 30. The decode hook then adds 1 through
        // pack and unpack and 7 from the inner Role: 20 + 1 + 7 = 28 and 30 + 1 + 7 = 38, with pet
        // decoded before pets.
        Assert.Equal(new object?[] { 5L, 20L, 30L, "28,38" }, r);
    }

    /// <summary>
    /// The byte already in the buffer, 170 or AA, stays in front. encode returns the buffer when it
    /// is given one, which lets the script call tohex on the result.
    /// </summary>
    [Fact]
    public void Encode_appends_to_a_buffer() =>
        Assert.Equal("AA 08 02", Value("local b = require('pb.buffer').new('\\170') return pb.encode('game.Pet', { level = 2 }, b):tohex()"));

    [Fact]
    public void Unknown_fields_are_skipped()
    {
        // Field 99 (varint 5), a group 98 holding a varint, then level = 2.
        State["wire"] = new byte[] { 0x98, 0x06, 0x05, 0x93, 0x06, 0x08, 0x01, 0x94, 0x06, 0x08, 0x02 };
        // level comes last, so it is read correctly only if the varint and the whole group, with
        // its end mark, are stepped over exactly.
        Assert.Equal(2L, Value("return pb.decode('game.Pet', wire).level"));
    }

    /// <summary>
    /// Offsets in the messages count from 1. '\8' is a key with nothing behind it, so the varint is
    /// missing at offset 2; '\18\5ab' announces 5 bytes and holds 2. A string without '#' that is
    /// no number fails as a wrong type, while '#x' fails as a malformed integer. 1.5 is refused
    /// because it has a fraction; the round trip accepts 3.0. The doubled backslashes leave the
    /// escape for Lua to read.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "bad argument #1 to 'encode' (type 'game.Nope' does not exists)")]
    [InlineData("pb.decode('game.Nope', '')", "bad argument #1 to 'decode' (type 'game.Nope' does not exists)")]
    [InlineData("pb.encode('game.Role', 1)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.encode('game.Role', { kind = 'BAD' })", "can not encode unknown enum 'BAD' at field 'kind'")]
    [InlineData("pb.encode('game.Role', { id = 'x' })", "number/'#number' expected for field 'id', got string")]
    [InlineData("pb.encode('game.Role', { id = '#x' })", "integer format error: '#x'")]
    [InlineData("pb.encode('game.Role', { id = 1.5 })", "integer format error: '1.5'")]
    [InlineData("pb.encode('game.Role', { id = {} })", "number/'#number' expected for field 'id', got table")]
    [InlineData("pb.encode('game.Role', { name = {} })", "string expected for field 'name', got table")]
    [InlineData("pb.encode('game.Role', { pet = 3 })", "table expected at field 'pet', got number")]
    [InlineData("pb.encode('game.Role', { scores = 3 })", "table expected at field 'scores', got number")]
    [InlineData("pb.decode('game.Role', '\\8')", "invalid varint value at offset 2")]
    [InlineData("pb.decode('game.Role', '\\18\\5ab')", "un-finished bytes (len 5 at offset 2)")]
    [InlineData("pb.decode('game.Role', '\\10\\0')", "type mismatch for field 'id' at offset 2, varint expected for type int64, got bytes")]
    [InlineData("pb.option 'nonsense'", "bad argument #1 to 'option' (invalid option 'nonsense')")]
    public void Bad_input_is_a_script_error(string chunk, string expected) => Assert.Contains(expected, Error(chunk));

    /// <summary>
    /// Repeated fields spread over several runs (packed and single values of one field, other fields between them),
    /// read into a new table and onto the lists a table already holds, by pb and by protobuf_c's _decode.
    /// </summary>
    [Theory]
    [InlineData("pb", false, "1 2 3 9 4|1 2 3|a b c|5")]
    [InlineData("pb", true, "7 1 2 3 9 4|0 1 2 3|z a b c|5")]
    [InlineData("protobuf_c", false, "1 2 3 9 4|1 2 3|a b c|5")]
    [InlineData("protobuf_c", true, "7 1 2 3 9 4|0 1 2 3|z a b c|5")]
    public void Repeated_fields_gather_every_run_in_order(string decoder, bool existing, string expected)
    {
        // Both settings go in as globals, so one script serves all four rows and the two decoders
        // face identical data.
        State["decoder"] = decoder;
        State["existing"] = existing;
        // Encoded messages joined together form one valid message, in which repeated fields
        // append. The scores arrive as the runs 1 2, then 3, then the single 9 from '\24\9', then
        // 4, which gives 1 2 3 9 4. With an existing table its 7, level 0 and 'z' stay in front.
        // protobuf_c leaves nested messages to the callback, which decodes the pets with pb.
        Assert.Equal(expected, Value("""
            local e = pb.encode
            local data = e('game.Role', { scores = { 1, 2 }, pets = { { level = 1 } } }) .. e('game.Role', { id = 5 })
                .. e('game.Role', { scores = { 3 }, pets = { { level = 2 }, { level = 3 } }, tags = { 'a' } })
                .. '\24\9' .. e('game.Role', { tags = { 'b', 'c' }, scores = { 4 } })
            local t = existing and { scores = { 7 }, pets = { { level = 0 } }, tags = { 'z' } } or {}
            if decoder == 'pb' then
                t = pb.decode('game.Role', data, t)
            else
                local pbc = require 'protobuf_c'
                assert(pbc._decode(pbc._env_new(), function(type, bytes) return pb.decode(type, bytes) end, t, 'game.Role', data))
            end
            local levels = {}
            for i, pet in ipairs(t.pets) do levels[i] = pet.level end
            return table.concat(t.scores, ' ') .. '|' .. table.concat(levels, ' ') .. '|' .. table.concat(t.tags, ' ') .. '|' .. t.id
            """));
    }
}

/*
 * Exercises the protobuf wrapper script from the shared folder on top of the protobuf.c module,
 * mostly by encoding a Lua table, decoding it again and reading fields back. The constructor skips
 * the base's pb.load and registers the same set through the wrapper, after adding the script's
 * folder to the search path that require needs. Some tests cross over to pb, which works because
 * both see the same registered types. Tests that need the script carry the shared fixture
 * attributes.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>
/// The common <c>protobuf</c> wrapper script (third-party, unchanged, from the shared folder) running on our
/// <c>protobuf.c</c> module, as scripts written for it use it.
/// </summary>
public class ProtobufWrapperTests : PbTestBase
{
    public ProtobufWrapperTests() : base(load: false)
    {
        var loader = new LuaFileUtils();
        State.AddSearchPath(Path.Combine(Protoc.Shared, "third-party", "pbc"));
        Assert.NotNull(loader.FindFile("protobuf"));
        State.DoString("protobuf = require 'protobuf' protobuf.register(all_set)");
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so that row fails if an id ever
    /// passes through floating point. A uint64 of all ones reads as -1 because Lua integers are
    /// signed. Map fields are written and read as lists of key and value pairs. The empty table
    /// shows that missing fields read as defaults, even t.pet.level through a pet that was never
    /// sent.
    /// </summary>
    [SharedFixtureTheory(SharedFixtures.PbcWrapper)]
    [InlineData("{ id = 9007199254740993 }", "t.id", 9007199254740993L)]
    [InlineData("{ id = math.mininteger }", "t.id == math.mininteger", true)]
    [InlineData("{ uid = -1 }", "t.uid", -1L)]
    [InlineData("{ name = '阿尔法' }", "t.name", "阿尔法")]
    [InlineData("{ scores = { 1, -2, 300 } }", "table.concat(t.scores, ',')", "1,-2,300")]
    [InlineData("{ kind = 'HERO' }", "t.kind", "HERO")]
    [InlineData("{ pet = { level = 4 } }", "t.pet.level", 4L)]
    [InlineData("{ pets = { { level = 1 }, { level = 2, name = 'b' } } }", "t.pets[2].level .. t.pets[2].name", "2b")]
    [InlineData("{ pos = { x = -3 } }", "t.pos.x", -3L)]
    [InlineData("{ flag = true }", "t.flag", true)]
    [InlineData("{ ratio = 0.25 }", "t.ratio", 0.25)]
    [InlineData("{ delta = -7, s64 = -9, sf32 = -5 }", "t.delta + t.s64 + t.sf32", -21L)]
    [InlineData("{ tags = { 'a', 'b' } }", "table.concat(t.tags)", "ab")]
    [InlineData("{ kinds = { 'HERO', 'BOSS' } }", "table.concat(t.kinds, ',')", "HERO,BOSS")]
    [InlineData("{ attrs = { { key = 'hp', value = 10 } } }", "t.attrs[1].key .. t.attrs[1].value", "hp10")]
    [InlineData("{}", "t.id, t.name, t.kind, t.flag, #t.scores, t.pet.level", 0L, "", "NONE", false, 0L, 0L)]
    public void Encode_and_decode(string value, string read, params object?[] expected) =>
        Assert.Equal(expected, Run($"local t = protobuf.decode('game.Role', protobuf.encode('game.Role', {value})) return {read}"));

    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void A_number_for_a_string_field_is_its_text() =>
        Assert.Equal(new object?[] { "12", "2.5" },
            Run("local t = protobuf.decode('game.Role', protobuf.encode('game.Role', { name = 12, tags = { 2.5 } })) return t.name, t.tags[1]"));

    /// <summary>
    /// None of the sources in all_set declares FileDescriptorSet, yet the wrapper can decode that
    /// type without a further registration.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Registered_sets_read_as_descriptor_messages() =>
        Assert.Equal(new object?[] { true, "string" },
            Run("""
                local set = protobuf.decode('google.protobuf.FileDescriptorSet', all_set)
                return #set.file > 0, type(set.file[1].name)
                """));

    /// <summary>
    /// Only id is on the wire. The others come from the defaults declared in legacy.proto, and
    /// plain, which declares none, reads as 0.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Proto_2_defaults_fill_missing_fields() =>
        Assert.Equal(new object?[] { 5L, "none", "GREEN", true, 1.5, 1L, 0L },
            Run("local t = protobuf.decode('legacy.Item', protobuf.encode('legacy.Item', { id = 1 })) return t.count, t.label, t.color, t.on, t.weight, t.id, t.plain"));

    /// <summary>
    /// The reference is pb.encode's output for the same table. The two repeated fields cover both
    /// layouts: codes goes out as 38 01 38 02, one tag per element, and packed_codes as 42 02 03
    /// 04, one tag and a length.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Wrapper_bytes_are_what_google_protobuf_reads()
    {
        var bytes = (string)Value("return pb.tohex(protobuf.encode('legacy.Item', { id = 7, codes = { 1, 2 }, packed_codes = { 3, 4 }, child = { id = 8 } }))")!;
        var expected = Run("return pb.tohex(pb.encode('legacy.Item', { id = 7, codes = { 1, 2 }, packed_codes = { 3, 4 }, child = { id = 8 } }))")[0];
        Assert.Equal(expected, bytes);
    }

    /// <summary>
    /// The set was registered through the wrapper alone, so pb.encode working here shows the shared
    /// registry. The type name from _env_type has no leading dot, unlike the names pb.type returns.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Types_are_shared_with_pb() =>
        Assert.Equal(new object?[] { 12L, true, false, 3L, "game.Pet" },
            Run("""
                local bytes = pb.encode('game.Pet', { level = 12 })
                return protobuf.decode('game.Pet', bytes).level, protobuf.check('game.Pet'), protobuf.check('game.Nope'),
                    protobuf.enum_id('game.Kind', 'HERO'), select(2, require('protobuf.c')._env_type(require('protobuf.c')._env_new(), 'game.Role', 'pet'))
                """));

    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Registered_sets_decode_as_file_descriptor_sets()
    {
        // Wraps the descriptor of descriptor.proto, which Google.Protobuf carries, in a set of its
        // own, so that registering it supplies the full definition of FileDescriptorSet.
        State["descriptor_set"] = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData) } }.ToByteArray();
        var r = Run("""
            protobuf.register(descriptor_set)
            local set = protobuf.decode('google.protobuf.FileDescriptorSet', all_set)
            local names = {}
            for _, file in ipairs(set.file) do names[#names + 1] = file.name end
            local game = set.file[2]
            return table.concat(names, ','), game.package, game.message_type[3].name, game.message_type[3].field[1].type
            """);
        // These values follow the order in Protoc: game.proto is the second file, Role its third
        // message after Pet and Gift, and id Role's first field. Enum values such as the field
        // type decode to their names.
        Assert.Equal(new object?[] { "common.proto,game.proto,legacy.proto", "game", "Role", "TYPE_INT64" }, r);
    }

    /// <summary>
    /// A pattern is a type name followed by fields, and values go in and come out in that order. In
    /// the last row just id is packed, so count gives its default 5 and color the number 2, where
    /// decode would give "GREEN".
    /// </summary>
    [SharedFixtureTheory(SharedFixtures.PbcWrapper)]
    [InlineData("'game.Pet level name'", "12, 'x'", 12L, "x")]
    [InlineData("'game.Role id scores pet'", "-5, { 1, 2 }, pb.encode('game.Pet', { level = 3 })", -5L, "1,2", 3L)]
    [InlineData("'legacy.Item id count color'", "9", 9L, 5L, 2L)]
    public void Patterns_pack_and_unpack(string pattern, string values, params object?[] expected)
    {
        // Braces are C# holes in this literal, so a Lua table constructor cannot be written here
        // unless the literal gets a second dollar sign and doubled holes. A sub-message travels as
        // encoded bytes, which is why pet is decoded before the comparison.
        var r = Run($"""
            local bytes = protobuf.pack({pattern}, {values})
            local out = table.pack(protobuf.unpack({pattern}, bytes))
            for i = 1, out.n do
              if type(out[i]) == 'table' then out[i] = table.concat(out[i], ',') end
            end
            if {pattern} == 'game.Role id scores pet' then out[3] = pb.decode('game.Pet', out[3]).level end
            return table.unpack(out, 1, out.n)
            """);
        Assert.Equal(expected, r);
    }

    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Pattern_bytes_decode_with_pb() =>
        Assert.Equal(new object?[] { 12L, "x" }, Run("local t = pb.decode('game.Pet', protobuf.pack('game.Pet level name', 12, 'x')) return t.level, t.name"));

    /// <summary>
    /// Byte 8 announces a varint for field 1 and nothing follows, so the offset is one past the
    /// tag. Byte 18 announces text for field 2, whose length 5 at offset 2 has two bytes behind it.
    /// </summary>
    [SharedFixtureTheory(SharedFixtures.PbcWrapper)]
    [InlineData("'\\8'", "invalid varint value at offset 2")]
    [InlineData("'\\18\\5ab'", "un-finished bytes (len 5 at offset 2)")]
    public void Malformed_bytes_give_false_and_the_last_error(string data, string error) =>
        Assert.Equal(new object?[] { false, error, error }, Run($"local ok, err = protobuf.decode('game.Role', {data}) return ok, err, protobuf.lasterror()"));

    /// <summary>
    /// Encoding raises a Lua error for an unknown type or field, while decoding an unknown type
    /// returns false and a message.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Unknown_types_and_fields_are_refused()
    {
        Assert.Contains("game.Nope", Error("protobuf.encode('game.Nope', {})"));
        Assert.Contains("nope", Error("protobuf.encode('game.Pet', { nope = 1 })"));
        Assert.Equal(new object?[] { false, "type 'game.Nope' does not exists" }, Run("return protobuf.decode('game.Nope', '')"));
    }

    /// <summary>
    /// Whatever the callback returns becomes the result of encode, here a table. The message is 08
    /// 0C, hence the length 2, and the callback reads level back through the pointer while it runs.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Encode_hands_the_pointer_to_a_callback() =>
        Assert.Equal(new object?[] { 12L, "userdata", 2L },
            Run("""
                local c = require 'protobuf.c'
                local level, kind, size = protobuf.encode('game.Pet', { level = 12 }, function(buffer, len)
                  return { type(buffer), len, c._rmessage_int(c._rmessage_new(c._env_new(), 'game.Pet', buffer, len), 'level', 0) }
                end)[3], nil, nil
                local r = protobuf.encode('game.Pet', { level = 12 }, function(buffer, len) return { type(buffer), len } end)
                return level, r[1], r[2]
                """));

    /// <summary>
    /// The pointer is taken while the writer lives and used after its deletion, which must give an
    /// error and not a read of old memory.
    /// </summary>
    [SharedFixtureFact(SharedFixtures.PbcWrapper)]
    public void Pointers_from_elsewhere_are_refused() =>
        Assert.Contains("not a live message buffer",
            Error("local c = require 'protobuf.c' local w = c._wmessage_new(c._env_new(), 'game.Pet') local p, n = c._wmessage_buffer(w) c._wmessage_delete(w) c._rmessage_new(c._env_new(), 'game.Pet', p, n)"));
}

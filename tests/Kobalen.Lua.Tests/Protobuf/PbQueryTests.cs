/*
 * Asks pb about the types that the base constructor loaded from the test descriptor set and
 * compares the answers with literal values. Most checks run a Lua chunk through Run, whose array
 * holds the chunk's return values in order, with Lua integers as long. xUnit builds a new
 * instance, and so a new Lua state, for each test, which lets a test clear types or set options
 * without touching the others.
 */
namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>The type queries: pb.types, pb.type, pb.fields, pb.field, pb.enum, pb.defaults, pb.typefmt.</summary>
public class PbQueryTests : PbTestBase
{
    /// <summary>
    /// A field answers with name, number, type, default and label, and a oneof member adds the
    /// oneof's name and index, as gift does with payload and 0. Defaults come as text here ("5"),
    /// while pb.defaults gives the number 5. The typefmt rows go both ways: a type name gives its
    /// format letter, a letter gives the name, and an unknown name gives "!".
    /// </summary>
    [Theory]
    [InlineData("return pb.type('game.Role')", ".game.Role", "Role", "message")]
    [InlineData("return pb.type('.game.Kind')", ".game.Kind", "Kind", "enum")]
    [InlineData("return pb.type('game.Role.AttrsEntry')", ".game.Role.AttrsEntry", "AttrsEntry", "map")]
    [InlineData("return pb.type('game.Nope') == nil", true)]
    [InlineData("return pb.field('game.Role', 'scores')", "scores", 3L, "int32", null, "packed")]
    [InlineData("return pb.field('game.Role', 12)", "pets", 12L, ".game.Pet", null, "repeated")]
    [InlineData("return pb.field('game.Role', 'gift')", "gift", 13L, ".game.Gift", null, "optional", "payload", 0L)]
    [InlineData("return pb.field('legacy.Item', 'count')", "count", 1L, "int32", "5", "optional")]
    [InlineData("return pb.field('legacy.Item', 'color')", "color", 3L, ".legacy.Color", "GREEN", "optional")]
    [InlineData("return pb.field('game.Kind', 'HERO')", "HERO", 3L)]
    [InlineData("return pb.field('game.Role', 'nope') == nil", true)]
    [InlineData("return pb.enum('game.Kind', 'HERO')", 3L)]
    [InlineData("return pb.enum('.game.Kind', 4)", "BOSS")]
    [InlineData("return pb.enum('game.Kind', 'NOPE') == nil", true)]
    [InlineData("return pb.enum('game.Kind', 9) == nil", true)]
    [InlineData("return pb.typefmt('int32')", "i")]
    [InlineData("return pb.typefmt('sint64')", "J")]
    [InlineData("return pb.typefmt('string')", "t")]
    [InlineData("return pb.typefmt('bytes')", "s")]
    [InlineData("return pb.typefmt('32bit')", "d")]
    [InlineData("return pb.typefmt('U')", "uint64")]
    [InlineData("return pb.typefmt('S')", "message")]
    [InlineData("return pb.typefmt('.game.Pet')", "message")]
    [InlineData("return pb.typefmt('nope')", "!")]
    public void Queries(string chunk, params object?[] expected) => Assert.Equal(expected, Run(chunk));

    [Fact]
    public void Types_iterates_every_loaded_type()
    {
        // Results are gathered by full name, so the test does not depend on the order of
        // iteration. The last one is the entry type that protoc generates for the map field
        // pet_by_id.
        var r = Run("""
            local seen = {}
            for name, basename, kind in pb.types() do seen[name] = basename .. ':' .. kind end
            return seen['.game.Role'], seen['.legacy.Color'], seen['.common.Point'], seen['.game.Role.PetByIdEntry']
            """);
        Assert.Equal(new object?[] { "Role:message", "Color:enum", "Point:message", "PetByIdEntry:map" }, r);
    }

    [Fact]
    public void Fields_iterates_messages_and_enums()
    {
        var r = Run("""
            local names = {}
            for name, number, type, default, label in pb.fields('legacy.Item') do
              names[#names + 1] = name .. '=' .. number .. ':' .. type .. ':' .. tostring(default) .. ':' .. label
            end
            local values = {}
            for name, number in pb.fields('game.Kind') do values[#values + 1] = name .. number end
            return names[1], names[8], table.concat(values, ','), pb.fields('nope')
            """);
        Assert.Equal(new object?[] { "count=1:int32:5:optional", "packed_codes=8:int32:nil:packed", "NONE0,HERO3,BOSS4", null }, r);
    }

    /// <summary>
    /// The replacement table shows up in decoding because use_default_values is on: empty input
    /// gives count 42. Passing nil drops the replacement, and the declared 5 returns. The proto2
    /// field plain declares no default and stays nil, while the proto3 enum kind falls back to its
    /// zero value, NONE.
    /// </summary>
    [Fact]
    public void Defaults_are_cached_and_replaceable()
    {
        var r = Run("""
            local d = pb.defaults('legacy.Item')
            local same = d == pb.defaults('legacy.Item')
            pb.defaults('legacy.Item', { count = 42 })
            pb.option 'use_default_values'
            local t = pb.decode('legacy.Item', '')
            local custom = t.count
            pb.defaults('legacy.Item', nil)
            return same, d.count, d.label, d.color, d.plain, custom, pb.decode('legacy.Item', '').count, pb.defaults('game.Role').kind
            """);
        Assert.Equal(new object?[] { true, 5L, "none", "GREEN", null, 42L, 5L, "NONE" }, r);
    }

    /// <summary>
    /// Clearing one name leaves the types that refer to it: game.Role still answers after game.Pet
    /// is gone, though it has fields of that type.
    /// </summary>
    [Fact]
    public void Clear_forgets_types()
    {
        Run("pb.clear('game.Pet')");
        Assert.Null(Value("return pb.type('game.Pet')"));
        Assert.Equal("message", Value("return select(3, pb.type('game.Role'))"));
        Run("pb.clear()");
        Assert.Null(Value("return pb.type('game.Role')"));
    }

    /// <summary>
    /// The option is set before the swap, so the final decode giving 3 instead of 'HERO' shows that
    /// options come back together with the types.
    /// </summary>
    [Fact]
    public void States_swap_types_and_options()
    {
        var r = Run("""
            pb.option 'enum_as_value'
            local old = pb.state(nil)
            local fresh = pb.type('game.Role')
            local restored = pb.state(old)
            return fresh, pb.type('game.Role'), pb.decode('game.Role', pb.encode('game.Role', { kind = 'HERO' })).kind, tostring(old):match('^pb.State') ~= nil
            """);
        Assert.Equal(new object?[] { null, ".game.Role", 3L, true }, r);
    }
}

/*
 * Checks how pb takes in descriptor sets, from strings and from files. The constructor asks the
 * base for a state without loaded types, so a test sees just what its own loads did. A load
 * answers with a success flag and the position where reading stopped, which for a whole set is one
 * past its last byte.
 */
namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>pb.load and pb.loadfile: descriptor sets in any order, malformed sets, files confined to the roots.</summary>
public class PbLoadTests : PbTestBase
{
    public PbLoadTests() : base(load: false) { }

    [Fact]
    public void Sets_load_in_any_order()
    {
        State["game_set"] = Protoc.GameOnly;
        State["common_set"] = Protoc.CommonOnly;
        var r = Run("""
            local ok, read = pb.load(game_set)
            local before = pb.decode('game.Role', pb.encode('game.Role', { pos = { x = 2 }, id = 3 }))
            local ok2 = pb.load(common_set)
            local t = pb.decode('game.Role', pb.encode('game.Role', { pos = { x = 2 } }))
            return ok, read == #game_set + 1, before.id, next(before.pos), ok2, t.pos.x
            """);
        // Until its file arrives, an imported message type is known by name only and travels empty.
        Assert.Equal(new object?[] { true, true, 3L, null, true, 2L }, r);
    }

    /// <summary>
    /// The Lua escapes are decimal bytes, and 10 opens field 1 with a length. In the first row
    /// length 5 has two bytes behind it, so position 2 points at that length; in the second the
    /// outer length fits, but the one nested at position 4 runs out.
    /// </summary>
    [Theory]
    [InlineData("'\\10\\5ab'", false, 2L)]
    [InlineData("'\\10\\2\\10\\1'", false, 4L)]
    [InlineData("''", true, 1L)]
    public void Malformed_sets_are_refused(string data, bool ok, long position) =>
        Assert.Equal(new object?[] { ok, position }, Run($"return pb.load({data})"));

    [Fact]
    public void Load_file_reads_under_the_roots_only()
    {
        var root = Directory.CreateTempSubdirectory("pb-roots-");
        try
        {
            File.WriteAllBytes(Path.Combine(root.FullName, "all.pb"), Protoc.All);
            State.FileRoots = [root.FullName];
            State["absolute"] = Path.Combine(root.FullName, "all.pb");
            var r = Run("""
                local ok, read = pb.loadfile('all.pb')
                local missing, why = pb.loadfile('none.pb')
                local outside, refused = pb.loadfile('../etc/passwd')
                return ok, read == #all_set + 1, pb.type('game.Role') ~= nil, missing, why, outside, refused, (pb.loadfile(absolute))
                """);
            Assert.Equal(new object?[] { true, true, true, null, "none.pb: No such file or directory", null,
                "../etc/passwd: outside the client's folders", true }, r);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

/*
 * Drives the message writers of protobuf_c by hand and compares their bytes with those of
 * pb.encode, or checks the error they raise. The types come from the set that the base constructor
 * loads through pb; the constructor here adds the Lua globals c and env that the chunks use. A
 * chunk opens an outer writer, takes sub-writers from it, and must read the buffer before it
 * deletes the outer writer.
 */
namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>protobuf_c's writers called directly: sub-writers are tokens that live as long as their outermost writer.</summary>
public class ProtobufCWriterTests : PbTestBase
{
    public ProtobufCWriterTests() => Run("c = require 'protobuf_c' env = c._env_new()");

    /// <summary>
    /// Writes to the outer message and to pet are interleaved, and pet gets a field after its
    /// parent has moved on. The bytes must still match, with the repeated tags in the order they
    /// were written.
    /// </summary>
    [Fact]
    public void Writes_in_any_order_encode_as_pb_encodes() =>
        Assert.Equal(Value("return pb.tohex(pb.encode('game.Role', { id = 7, name = 'role', pet = { name = 'pup', level = 3 }, tags = { 'x', 'yz' } }))"),
            Value("""
                local w = c._wmessage_new(env, 'game.Role')
                c._wmessage_string(w, 'tags', 'x')
                local p = c._wmessage_message(w, 'pet')
                c._wmessage_string(p, 'name', 'pup')
                c._wmessage_string(w, 'name', 'role')
                c._wmessage_int(p, 'level', 3)
                c._wmessage_string(w, 'tags', 'yz')
                c._wmessage_int(w, 'id', 7)
                local s = c._wmessage_buffer_string(w)
                c._wmessage_delete(w)
                return pb.tohex(s)
                """));

    /// <summary>
    /// Deleting p drops the level 5 written to it but keeps the field itself, so pet is encoded as
    /// 32 00 and not as 32 02 08 05. The three rounds must give the same hex, which would fail if a
    /// deleted writer left data for the next one.
    /// </summary>
    [Fact]
    public void A_sub_writer_deleted_on_its_own_stays_an_empty_message() =>
        Assert.Equal(Value("return pb.tohex(pb.encode('game.Role', { pet = {}, pets = { { level = 1 }, { level = 2, name = 'b' } } }))"),
            Value("""
                local hex
                for round = 1, 3 do
                  local w = c._wmessage_new(env, 'game.Role')
                  local p = c._wmessage_message(w, 'pet')
                  c._wmessage_int(p, 'level', 5)
                  c._wmessage_delete(p)
                  c._wmessage_int(c._wmessage_message(w, 'pets'), 'level', 1)
                  local q = c._wmessage_message(w, 'pets')
                  c._wmessage_int(q, 'level', 2)
                  c._wmessage_string(q, 'name', 'b')
                  local s = pb.tohex(c._wmessage_buffer_string(w))
                  assert(hex == nil or hex == s, s)
                  hex = s
                  c._wmessage_delete(w)
                end
                return hex
                """));

    [Fact]
    public void Sub_writers_of_a_deleted_writer_are_refused() =>
        Assert.Contains("not a live message writer", Error("""
            local w = c._wmessage_new(env, 'game.Role')
            local p = c._wmessage_message(w, 'pet')
            c._wmessage_delete(w)
            c._wmessage_int(p, 'level', 1)
            """));

    /// <summary>
    /// The second delete of w is accepted without an error. Writing through w afterwards must fail
    /// and not reach a or b, and a, which never sets a name, must decode to "" and not to 'old'.
    /// </summary>
    [Fact]
    public void A_deleted_writer_stays_deleted_while_new_writers_write_on_their_own()
    {
        var r = Run("""
            local w = c._wmessage_new(env, 'game.Role')
            c._wmessage_int(w, 'id', 1)
            c._wmessage_string(w, 'name', 'old')
            c._wmessage_delete(w)
            c._wmessage_delete(w)
            local a, b = c._wmessage_new(env, 'game.Role'), c._wmessage_new(env, 'game.Role')
            c._wmessage_int(a, 'id', 2)
            c._wmessage_int(b, 'id', 3)
            c._wmessage_string(b, 'name', 'bee')
            local ok, message = pcall(c._wmessage_int, w, 'id', 4)
            local ra, rb = pb.decode('game.Role', c._wmessage_buffer_string(a)), pb.decode('game.Role', c._wmessage_buffer_string(b))
            return ok, message, ra.id, ra.name, rb.id, rb.name
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("the message was deleted", (string)r[1]!);
        Assert.Equal([2L, "", 3L, "bee"], r[2..]);
    }

    /// <summary>
    /// When the first chunk ends, its local w is unreachable, and the global pet must not keep it
    /// alive. This needs two chunks, since w would still be in scope within one. Lua finalizes an
    /// object in one cycle and frees it in a later one, so two full collections cover both steps.
    /// </summary>
    [Fact]
    public void Sub_writers_go_with_their_collected_writer()
    {
        Run("""
            local w = c._wmessage_new(env, 'game.Role')
            pet = c._wmessage_message(w, 'pet')
            c._wmessage_int(pet, 'level', 1)
            """);
        Assert.Contains("not a live message writer", Error("collectgarbage() collectgarbage() c._wmessage_int(pet, 'level', 2)"));
    }

    /// <summary>
    /// The last row passes a buffer pointer where a writer belongs, so it is refused as a handle
    /// before the field matters.
    /// </summary>
    [Theory]
    [InlineData("c._wmessage_int(w, 'name', 1)", "field 'name' is not a number")]
    [InlineData("c._wmessage_real(w, 'pet', 1.5)", "field 'pet' is not a number")]
    [InlineData("c._wmessage_string(w, 'id', 'x')", "field 'id' is not a string")]
    [InlineData("c._wmessage_message(w, 'id')", "field 'id' is not a message")]
    [InlineData("c._wmessage_int(c._wmessage_buffer(w), 'id', 1)", "not a live message writer")]
    public void Values_of_another_kind_are_refused(string call, string expected) =>
        Assert.Contains(expected, Error("local w = c._wmessage_new(env, 'game.Role') " + call));
}

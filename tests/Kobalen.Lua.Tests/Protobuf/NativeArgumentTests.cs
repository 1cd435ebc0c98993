namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>
/// Every native function of our modules (pb and its submodules, protobuf_c) and of the objects they make, found by
/// walking the module tables and the objects' metatables, called with each wrong kind of argument in each of its
/// first positions: it returns or raises a Lua error, and the process survives. A function added to a module is
/// covered without touching this test.
/// </summary>
public class NativeArgumentTests : PbTestBase
{
    [Fact]
    public void Every_native_function_survives_every_wrong_argument()
    {
        var r = Run("""
            local pbc = require 'protobuf_c'
            local env = pbc._env_new()
            pbc._env_register(env, all_set)
            local objects = {
                slice = require('pb.slice').new('\8\1'),
                buffer = require('pb.buffer').new('ab'),
                state = pb.state(),
                env = env,
                reader = pbc._rmessage_new(env, 'game.Role', pb.encode('game.Role', { id = 1 })),
                writer = pbc._wmessage_new(env, 'game.Role'),
                pattern = pbc._pattern_new(env, 'game.Role', 'id'),
                bytes = require('pb.unsafe').touserdata('ab'),
            }
            local functions, names = {}, {}
            local function add(name, f)
                if type(f) == 'function' and not names[f] then
                    names[f] = name
                    functions[#functions + 1] = f
                end
            end
            local function walk(prefix, t)
                for k, v in pairs(t) do add(prefix .. tostring(k), v) end
            end
            for _, module in ipairs { 'pb', 'pb.slice', 'pb.buffer', 'pb.conv', 'pb.io', 'pb.unsafe', 'protobuf_c' } do
                walk(module .. '.', require(module))
            end
            for kind, object in pairs(objects) do
                local mt = getmetatable(object)
                walk(kind .. ':', mt)
                if type(mt.__index) == 'table' then walk(kind .. ':', mt.__index) end
            end
            add('types iterator', pb.types())
            add('fields iterator', pb.fields('game.Role'))
            add('enum iterator', pb.fields('game.Kind'))
            table.sort(functions, function(a, b) return names[a] < names[b] end)

            local wrong = { true, 42, 4.5, 'str', {}, print, io.stdout, require('lpeg').P('x'), false }
            local firsts = { 'game.Role', objects.slice, objects.buffer, objects.state, objects.env, objects.reader,
                objects.writer, objects.pattern, objects.bytes, '' }
            -- Reading standard input is what pb.io.read does without a file name.
            local skip = { [require('pb.io').read] = true }
            local calls, errors = 0, 0
            local function try(f, ...)
                calls = calls + 1
                local ok, message = pcall(f, ...)
                if not ok then
                    errors = errors + 1
                    assert(type(message) == 'string', names[f] .. ' raised a ' .. type(message))
                end
            end
            for _, f in ipairs(functions) do
                if not skip[f] then try(f) end
                for _, v in ipairs(wrong) do
                    try(f, v)
                    try(f, v, v)
                    try(f, v, v, v)
                    try(f, nil, v)
                    for _, first in ipairs(firsts) do
                        try(f, first, v)
                        try(f, first, nil, v)
                        try(f, first, v, v, v)
                        try(f, first, 'id', v)
                    end
                end
            end
            return #functions, calls, errors
            """);
        Assert.True((long)r[0]! >= 90, $"only {r[0]} functions found");
        Assert.True((long)r[2]! > 0, "no call was refused");
    }

    /// <summary>The walk above reaches _decode after other functions have unloaded the types, so its target alone.</summary>
    [Fact]
    public void Decode_refuses_a_target_that_is_not_a_table()
    {
        var r = Run("""
            local pbc = require 'protobuf_c'
            local env = pbc._env_new()
            local role = pb.encode('game.Role', { id = 1, name = 'x', scores = { 1, 2 } })
            local refused = {}
            for _, v in ipairs { true, 42, 4.5, 'str', print, io.stdout, false } do
                local ok, message = pcall(pbc._decode, env, print, v, 'game.Role', role)
                assert(not ok and type(message) == 'string', tostring(v))
                refused[#refused + 1] = message
            end
            assert(not pcall(pbc._decode, env, print, nil, 'game.Role', role), 'nil')
            return #refused + 1, refused[1]
            """);
        Assert.Equal(8L, r[0]);
        Assert.Contains("table expected", (string)r[1]!);
    }

    /// <summary>
    /// _decode knows the environment it found last by its address; one whose userdata was finalised since (here by
    /// its own __gc, as a collection does before the memory can serve another value) is refused all the same.
    /// </summary>
    [Fact]
    public void Decode_refuses_an_environment_finalised_after_its_last_use()
    {
        var r = Run("""
            local pbc = require 'protobuf_c'
            local env, other = pbc._env_new(), pbc._env_new()
            local role = pb.encode('game.Role', { id = 1 })
            local t = {}
            assert(pbc._decode(env, print, t, 'game.Role', role) and t.id == 1)
            getmetatable(env).__gc(env)
            local ok, message = pcall(pbc._decode, env, print, {}, 'game.Role', role)
            return ok, message, pbc._decode(other, print, {}, 'game.Role', role)
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("bad argument #1 to '_decode' (PbcEnv expected, got userdata)", (string)r[1]!);
        Assert.Equal(true, r[2]);
    }

    /// <summary>
    /// Functions that scripts call once per field fail as Lua functions do: the error names the script's line that
    /// made the call, a pcall catches it, the stack and the state go on as before, and a to-be-closed variable of the
    /// caller is closed.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Role', { id = '#x' })", "integer format error: '#x'")]
    [InlineData("pb.encode('game.Nothing', {})", "type 'game.Nothing' does not exists")]
    [InlineData("c._wmessage_int(c._wmessage_new(env, 'game.Role'), 'name', 1)", "field 'name' is not a number")]
    [InlineData("c._wmessage_string(c._wmessage_new(env, 'game.Role'), 'nothing', 'x')", "has no field nothing")]
    [InlineData("c._wmessage_message(c._wmessage_new(env, 'game.Role'), 'id')", "field 'id' is not a message")]
    [InlineData("c._wmessage_buffer_string(42)", "bad argument #1 to '_wmessage_buffer_string'")]
    [InlineData("c._decode(env, print, 42, 'game.Role', '')", "bad argument #3 to '_decode' (table expected, got number)")]
    [InlineData("c._decode(env, function(t) error('cb ' .. t, 0) end, {}, 'game.Role', pb.encode('game.Role', { pet = { level = 1 } }))", "cb game.Pet")]
    public void A_failed_call_raises_its_message_at_the_calling_line(string call, string expected)
    {
        var r = Run($$"""
            c = require 'protobuf_c'
            env = c._env_new()
            local closed = false
            local ok, message = pcall(function()
              local guard <close> = setmetatable({}, { __close = function() closed = true end })
              local before = select('#', 1, 2, 3)
              {{call}}
              return before
            end)
            local after = pb.encode('game.Role', { id = 7 })
            return ok, message, closed, pb.decode('game.Role', after).id
            """);
        Assert.Equal(false, r[0]);
        Assert.StartsWith("[string \"LuaState\"]:7: ", (string)r[1]!);
        Assert.Contains(expected, (string)r[1]!);
        Assert.Equal(true, r[2]);
        Assert.Equal(7L, r[3]);
    }
}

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
}

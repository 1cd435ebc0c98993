/*
 * Builds one sample message and sets up several Lua codec loops over it, so that PbCodecBenchmarks
 * and ProtobufWrapperBenchmarks time the same data. The constructor makes the bag, encodes it with
 * the generated code, opens a Lua state, publishes schema, bytes and loop count as globals, then
 * runs the script that defines the loops as global functions. Callers fetch these by name through
 * Function. The globals have to be set before the script runs, since it decodes and checks the
 * bytes while loading.
 */
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kobalen.Bench.Messages;
using Kobalen.Lua;
using Kobalen.Lua.Native;

namespace Kobalen.Bench;

/// <summary>
/// What the pb benchmarks share: the nested message (27 items, about 1 KiB encoded) as Google.Protobuf's generated
/// object and as bytes, and a Lua state with pb and the common protobuf wrapper loaded with the same schema, whose
/// loops run a codec <see cref="Runs"/> times per call.
/// </summary>
public sealed class PbBenchState : IDisposable
{
    /// <summary>
    /// Used by the Lua loops, through the RUNS global, and by the benchmarks' OperationsPerInvoke,
    /// so one call's time is divided by the same 100 and reported per message.
    /// </summary>
    public const int Runs = 100;

    /// <summary>
    /// The wrapper's second copy relies on how require caches modules: clearing
    /// package.loaded["protobuf"] makes the script load again, and with idle stored as "protobuf.c"
    /// that copy binds to the replaced functions; both entries are then put back. fills is keyed by
    /// a message's exact bytes, so odecode works only for bench_bytes and the sub-messages record
    /// met inside it. The closing asserts hold pb and the wrapper to the generated bytes and make
    /// all three decoders agree on bag_sum.
    /// </summary>
    private const string Script = """
        local pb = require "pb"
        assert(pb.load(bench_set))
        local protobuf = require "protobuf"
        protobuf.register(bench_set)
        local bag = pb.decode("bench.Bag", bench_bytes)
        local encode, decode, wencode, wdecode = pb.encode, pb.decode, protobuf.encode, protobuf.decode

        local function item_sum(it)
          local n = it.id + #it.name + it.count + (it.bound and 1 or 0) + it.stat.kind + it.stat.value
          for _, s in ipairs(it.slots) do n = n + s end
          return n
        end

        -- Reads every field of a decoded bag, so lazy and eager decoders do the same work.
        local function bag_sum(t)
          local n = t.owner + #t.title + t.weight + t.delta + item_sum(t.equipped)
          for _, it in ipairs(t.items) do n = n + item_sum(it) end
          return n
        end

        -- The floor of decoding: Lua code building the same tables from values it already holds, as a script author
        -- would write it: each source table read once, arrays walked by index, a list whose values it holds made at
        -- its size in one step.
        local unpack = table.unpack
        local function build_item(it)
          local stat = it.stat
          return { id = it.id, name = it.name, count = it.count, slots = { unpack(it.slots) },
                   stat = { kind = stat.kind, value = stat.value }, bound = it.bound }
        end
        local function build_bag(t)
          local src, items = t.items, {}
          for i = 1, #src do items[i] = build_item(src[i]) end
          return { owner = t.owner, title = t.title, items = items, equipped = build_item(t.equipped),
                   weight = t.weight, delta = t.delta }
        end

        -- The wrapper's own code: a second copy of the script whose native writer calls do nothing, in native functions
        -- called as directly as a native function can be, which is the most that any speed of protobuf.c can give
        -- its encode.
        local c = require "protobuf.c"
        local idle = {}
        for k, v in pairs(c) do idle[k] = v end
        idle._wmessage_int, idle._wmessage_real, idle._wmessage_string, idle._wmessage_delete = native_nop, native_nop, native_nop, native_nop
        idle._wmessage_new, idle._wmessage_message = native_token, native_token
        idle._wmessage_buffer_string = native_empty

        -- Its decode with _decode the cheapest native call there is (a built-in C function) and straight-line Lua
        -- stores, made once for each message's bytes from what the real one gave (a sub-message handed to the
        -- wrapper's callback as its type and bytes, a list made at its size): the wrapper's own code, and the least
        -- that any speed of protobuf.c leaves it.
        local env, SUB, fills = c._env_new(), {}, {}
        local function literal(v)
          if math.type(v) == "float" then return string.format("%a", v) end
          return type(v) == "string" and string.format("%q", v) or tostring(v)
        end
        local function record(typename, bytes)
          local fields, code = {}, { "local tbl, cb = ..." }
          assert(c._decode(env, function(t, b)
            record(t, b)
            return setmetatable({ t, b }, SUB)
          end, fields, typename, bytes))
          local function value(v)
            return getmetatable(v) == SUB and string.format("cb(%q, %q)", v[1], v[2]) or literal(v)
          end
          for k, v in pairs(fields) do
            if type(v) == "table" and getmetatable(v) ~= SUB then
              local list = {}
              for i, e in ipairs(v) do list[i] = value(e) end
              v = "{ " .. table.concat(list, ", ") .. " }"
            else
              v = value(v)
            end
            code[#code + 1] = string.format("tbl[%q] = %s", k, v)
          end
          fills[bytes] = assert(load(table.concat(code, "\n")))
        end
        record("bench.Bag", bench_bytes)
        local rawequal = rawequal
        idle._decode = function(e, cb, tbl, _, bytes)
          rawequal(e, cb)
          fills[bytes](tbl, cb)
          return true
        end
        package.loaded["protobuf"], package.loaded["protobuf.c"] = nil, idle
        local own = require "protobuf"
        package.loaded["protobuf"], package.loaded["protobuf.c"] = protobuf, c
        own.register(bench_set)
        local oencode, odecode = own.encode, own.decode

        function floor_decode() for i = 1, RUNS do build_bag(bag) end end
        function wrapper_own_encode() for i = 1, RUNS do oencode("bench.Bag", bag) end end
        function pb_encode() for i = 1, RUNS do encode("bench.Bag", bag) end end
        function pb_decode() for i = 1, RUNS do decode("bench.Bag", bench_bytes) end end
        function pb_decode_read() for i = 1, RUNS do bag_sum(decode("bench.Bag", bench_bytes)) end end
        function wrapper_encode() for i = 1, RUNS do wencode("bench.Bag", bag) end end
        function wrapper_decode_read() for i = 1, RUNS do bag_sum(wdecode("bench.Bag", bench_bytes)) end end
        function wrapper_own_decode_read() for i = 1, RUNS do bag_sum(odecode("bench.Bag", bench_bytes)) end end

        assert(encode("bench.Bag", bag) == bench_bytes and wencode("bench.Bag", bag) == bench_bytes and oencode("bench.Bag", bag) == "")
        assert(bag_sum(wdecode("bench.Bag", bench_bytes)) == bag_sum(decode("bench.Bag", bench_bytes)))
        assert(bag_sum(odecode("bench.Bag", bench_bytes)) == bag_sum(decode("bench.Bag", bench_bytes)))
        """;

    public PbBenchState()
    {
        Bag = MakeBag();
        Bytes = Bag.ToByteArray();
        // This check and the file check below come before the Lua state is created, so there is
        // none to close when either throws. Lengths of exactly 900 and 1200 pass.
        if (Bytes.Length is < 900 or > 1200) throw new InvalidOperationException($"the bench message is {Bytes.Length} bytes, not about 1 KiB");
        // Single throws unless the assembly carries exactly one metadata attribute with this key.
        var shared = typeof(PbBenchState).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SharedFolder").Value!;
        var wrapper = Path.Combine(shared, "third-party", "pbc", "protobuf.lua");
        if (!File.Exists(wrapper)) throw new FileNotFoundException("this benchmark needs the shared fixture " + wrapper + ", which is missing", wrapper);
        _ = new LuaFileUtils();
        State = new LuaState();
        LuaModules.OpenClientModules(State);
        // Lets require find protobuf.lua, which the script loads twice.
        State.AddSearchPath(Path.Combine(shared, "third-party", "pbc"));
        // The Lua side loads a descriptor set, so the one file's descriptor is parsed and wrapped
        // in a set. Only this file goes in; a schema that imported another would need that one
        // added.
        State["bench_set"] = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(PbBenchReflection.Descriptor.SerializedData) } }.ToByteArray();
        State["bench_bytes"] = Bytes;
        State["RUNS"] = Runs;
        // Comes before DoString, because the script reads native_nop, native_token and
        // native_empty from the globals as it loads.
        NativeNoOps.Register(State.Handle);
        State.DoString(Script);
    }

    public Bag Bag { get; }
    public byte[] Bytes { get; }
    public LuaState State { get; }

    /// <summary>
    /// The name must be a global function of the script, such as pb_encode; the ! only quiets the
    /// compiler and checks nothing.
    /// </summary>
    public LuaFunction Function(string name) => State.GetFunction(name)!;

    public void Dispose() => State.Dispose();

    /// <summary>
    /// Count doubles from item to item, from 2^20 at i = 0 to 2^45 at i = 25. The equipped item's i
    /// = 99 asks for a shift of 119, which C# masks to its low six bits for a long: 119 &amp; 63 =
    /// 55, so its Count is 2^55. Kind cycles through 1 to 5, and 99 gives 5.
    /// </summary>
    private static Item MakeItem(int i) => new()
    {
        Id = 1000 + i,
        Name = "item-" + i,
        Count = 1L << (20 + i),
        Slots = { i, i + 1, i + 2, 300 + i },
        Stat = new Stat { Kind = 1 + i % 5, Value = 90000 + i },
        Bound = true,
    };

    private static Bag MakeBag()
    {
        // The title has 15 characters but 20 bytes in UTF-8, and bytes are what Lua's # adds in
        // bag_sum.
        var bag = new Bag { Owner = 1234567890123UL, Title = "背包 · travel bag", Equipped = MakeItem(99), Weight = 12.75, Delta = -42 };
        for (int i = 0; i < 26; i++) bag.Items.Add(MakeItem(i));
        return bag;
    }
}

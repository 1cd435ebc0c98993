/*
 * Turns the .proto texts in Sources into binary descriptor sets by running protoc, which must be
 * on the path. Compile writes the texts to a scratch folder, runs the compiler there and keeps the
 * result in a static cache, so a given set is compiled once per test process. The properties at
 * the end call Compile with fixed file lists, and the tests load their results into Lua. Shared is
 * separate from this: it gives the folder of third-party fixtures from the assembly's metadata.
 */
using System.Diagnostics;
using System.Reflection;

namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>Descriptor sets compiled by protoc (Debian's protobuf-compiler) from .proto sources, once per source set.</summary>
public static class Protoc
{
    private static readonly Dictionary<string, byte[]> s_compiled = new();

    /// <summary>The shared folder beside the repository (third-party fixtures).</summary>
    public static readonly string Shared = typeof(Protoc).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "SharedFolder").Value!;

    /// <summary>A FileDescriptorSet of <paramref name="files"/> (name → source), with their imports when <paramref name="includeImports"/>.</summary>
    public static byte[] Compile(IReadOnlyDictionary<string, string> sources, IEnumerable<string> files, bool includeImports = true)
    {
        // Sources are sorted by name, so the dictionary's order does not matter, but the order of
        // files does, as it is passed on to protoc. GameOnly ends in "|game.protoFalse" and so
        // never shares an entry with All. files is enumerated here and again for the arguments, so
        // it must be repeatable.
        var key = string.Join("\n", sources.OrderBy(s => s.Key).Select(s => s.Key + "\n" + s.Value)) + "|" + string.Join(",", files) + includeImports;
        // The lock is held while protoc runs, so tests on other threads that want the same set
        // wait and then find it in the cache. A failed run throws before anything is stored, and
        // the next call tries again.
        lock (s_compiled)
        {
            // Callers get the cached array itself, so they must not change its contents.
            if (s_compiled.TryGetValue(key, out var cached)) return cached;
            var folder = Directory.CreateTempSubdirectory("protoc-");
            try
            {
                // Every source is written, not just the requested files, because protoc has to
                // find an import even when the set will leave it out.
                foreach (var (name, text) in sources) File.WriteAllText(Path.Combine(folder.FullName, name), text);
                var output = Path.Combine(folder.FullName, "out.pb");
                var start = new ProcessStartInfo("protoc") { RedirectStandardError = true, WorkingDirectory = folder.FullName };
                start.ArgumentList.Add("-I" + folder.FullName);
                start.ArgumentList.Add("--descriptor_set_out=" + output);
                if (includeImports) start.ArgumentList.Add("--include_imports");
                foreach (var f in files) start.ArgumentList.Add(f);
                using var process = Process.Start(start) ?? throw new InvalidOperationException("protoc did not start");
                // The error stream is read to its end before the wait: a process that fills the
                // pipe blocks until someone reads it, and waiting first could then hang.
                var errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0) throw new InvalidOperationException("protoc failed: " + errors);
                // The output has to be read here, since the finally block deletes the folder that
                // holds it.
                return s_compiled[key] = File.ReadAllBytes(output);
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
    }

    /// <summary>
    /// Tests rely on the names, numbers, defaults and order below: packed_codes must stay the
    /// eighth field of Item, and Role the third message of game.proto. New fields are safest at the
    /// end of a message.
    /// </summary>
    public static readonly Dictionary<string, string> Sources = new()
    {
        ["common.proto"] = """
            syntax = "proto3";
            package common;
            message Point { int32 x = 1; int32 y = 2; }
            """,
        ["game.proto"] = """
            syntax = "proto3";
            package game;
            import "common.proto";
            enum Kind { NONE = 0; HERO = 3; BOSS = 4; }
            message Pet { int32 level = 1; string name = 2; }
            message Gift { int32 item = 1; }
            message Role {
              int64 id = 1;
              string name = 2;
              repeated int32 scores = 3;
              Kind kind = 4;
              map<string, int32> attrs = 5;
              Pet pet = 6;
              uint64 uid = 7;
              bool flag = 8;
              double ratio = 9;
              bytes blob = 10;
              sint32 delta = 11;
              repeated Pet pets = 12;
              oneof payload { Gift gift = 13; string note = 14; }
              optional int32 rank = 15;
              common.Point pos = 16;
              map<int32, Pet> pet_by_id = 17;
              fixed64 f64 = 18;
              sfixed32 sf32 = 19;
              float f = 20;
              fixed32 f32 = 21;
              sint64 s64 = 22;
              sfixed64 sf64 = 23;
              uint32 u32 = 24;
              repeated string tags = 25;
              repeated Kind kinds = 26;
            }
            """,
        ["legacy.proto"] = """
            syntax = "proto2";
            package legacy;
            enum Color { RED = 1; GREEN = 2; }
            message Item {
              optional int32 count = 1 [default = 5];
              optional string label = 2 [default = "none"];
              optional Color color = 3 [default = GREEN];
              optional bool on = 4 [default = true];
              optional double weight = 5 [default = 1.5];
              required int32 id = 6;
              repeated int32 codes = 7;
              repeated int32 packed_codes = 8 [packed = true];
              optional int32 plain = 9;
              optional bytes raw = 10 [default = "a\001b"];
              optional Item child = 11;
            }
            """,
    };

    /// <summary>common, game and legacy in one set.</summary>
    public static byte[] All => Compile(Sources, ["common.proto", "game.proto", "legacy.proto"]);

    /// <summary>game.proto alone, without its import.</summary>
    public static byte[] GameOnly => Compile(Sources, ["game.proto"], includeImports: false);

    /// <summary>common.proto alone.</summary>
    public static byte[] CommonOnly => Compile(Sources, ["common.proto"], includeImports: false);
}

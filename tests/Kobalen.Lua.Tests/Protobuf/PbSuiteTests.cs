using Kobalen.Lua.Native;

namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>
/// The public pb library's own test suite (third-party, unchanged, from the shared folder) running on our <c>pb</c>
/// in a sandboxed state as the client makes it, with the suite's files in a scratch folder that is the scripts'
/// only file root (the suite writes its scratch files beside itself).
/// </summary>
public sealed class PbSuiteTests : IDisposable
{
    private const string Suite = "third-party/lua-protobuf";
    private const string LastLine = "os.exit(lu.LuaUnit.run(), true)";

    /// <summary>Tests the sandbox fails on purpose: test_io starts a child Lua through io.popen, which scripts lack.</summary>
    private static readonly Dictionary<string, string> s_sandboxed = new() { ["test_io.test"] = "popen" };

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("pb-suite-");
    private readonly LuaState _state = new();

    public void Dispose()
    {
        _state.Dispose();
        _folder.Delete(recursive: true);
    }

    [SharedFixtureFact(SharedFixtures.PbLibrarySuite)]
    public void The_library_suite_passes_but_for_what_the_sandbox_removes()
    {
        var source = SharedFixtures.PathOf(Suite);
        foreach (var name in new[] { "test.lua", "protoc.lua", "luaunit.lua" })
            File.Copy(Path.Combine(source, name), Path.Combine(_folder.FullName, name));
        var root = _folder.FullName;
        LuaModules.OpenClientModules(_state);
        LuaSandbox.Apply(_state, (path, _) =>
        {
            var full = Path.GetFullPath(path, root);
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
        });
        _state.FileRoots = [root];
        _state.AddSearchPath(root);

        var test = File.ReadAllText(Path.Combine(root, "test.lua"));
        Assert.Contains(LastLine, test);
        // The runner is kept so that the harness can read every test's outcome, not only the count of failures;
        // the command line is a standalone interpreter's, which test_io reads to start its child process; the
        // runner reads its settings from environment variables, which scripts cannot see: here there are none.
        _state.DoString("""
            arg = { [-1] = 'lua', [0] = 'test.lua' }
            os.getenv = function() return nil end
            local lu = require 'luaunit'
            local runSuite = lu.LuaUnit.runSuite
            function lu.LuaUnit:runSuite(...)
                suite_runner = self
                return runSuite(self, '-o', 'nil')
            end
            """);
        var result = _state.DoString(test.Replace(LastLine, "return lu.LuaUnit.run()"), "@test.lua");
        var outcomes = _state.DoString("""
            local lines = {}
            for _, node in ipairs(suite_runner.result.allTests) do
                lines[#lines + 1] = node.testName .. '\t' .. node.status .. '\t' .. tostring(node.msg):gsub('\n', ' | ')
            end
            return table.concat(lines, '\n')
            """)[0] as string ?? "";
        var failed = outcomes.Split('\n').Select(l => l.Split('\t', 3)).Where(p => p[1] != "SUCCESS").ToList();
        Assert.True(outcomes.Split('\n').Length >= 20, "the suite ran too few tests:\n" + outcomes);
        var unexpected = failed.Where(p => !(s_sandboxed.TryGetValue(p[0], out var why) && p[2].Contains(why))).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected.Select(p => $"{p[0]} {p[1]}: {p[2]}")));
        Assert.Equal((long)failed.Count, result[0]);
    }
}

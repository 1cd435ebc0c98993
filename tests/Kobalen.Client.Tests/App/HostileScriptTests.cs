using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.App;

/// <summary>
/// Scripts written as an attacker would write them, run in the client's own state as the client starts it: they
/// reach no original of a confined function, crash nothing natively, cannot outrun the call limit or pass the
/// memory cap, and touch no file outside the client's data folder, nor its key file or settings store.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HostileScriptTests : IDisposable
{
    private readonly ShellTestBed _bed = new();
    private readonly TimeSpan _callLimit = LuaManager.ScriptCallLimit;
    private readonly long _memoryLimit = LuaManager.ScriptMemoryLimit;
    private readonly LuaState _state;

    public HostileScriptTests()
    {
        LuaManager.ScriptCallLimit = TimeSpan.FromMilliseconds(400);
        LuaManager.ScriptMemoryLimit = 256L << 20;
        _bed.StartShell();
        AppFacade.Instance.GetManager<GameManager>("GameManager")!.Init();
        _bed.Bundles.RunUntil(() => GameManager.initialize);
        _state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        Directory.CreateDirectory(Util.DataPath);
        // The key file and the sealed password exist, as after a sign-in that remembers the password.
        LoginSettings.RememberPassword("hunter2");
        PlayerPrefs.Save();
        _state["DATA"] = Util.DataPath;
        _state["BUILTIN"] = Application.streamingAssetsPath;
        _state["USERDATA"] = Application.persistentDataPath;
        _state["KEY"] = LoginSettings.KeyFilePath;
        _state["SETTINGS"] = PlayerPrefs.FilePath;
    }

    public void Dispose()
    {
        PlayerPrefs.DeleteKey(LoginSettings.PasswordKey);
        PlayerPrefs.DeleteKey(LoginSettings.RememberPasswordKey);
        LuaManager.ScriptCallLimit = _callLimit;
        LuaManager.ScriptMemoryLimit = _memoryLimit;
        _bed.Dispose();
    }

    private string Run(string script) => Convert.ToString(_state.DoString(script, "hostile")[0])!;

    [Theory]
    // The debug library gives nothing that reaches into code the script did not make.
    [InlineData("local n = 0 for _, f in ipairs({ io.open, io.lines, os.remove, os.rename, loadfile, load }) do for i = 1, 8 do local ok, name, v = pcall(debug.getupvalue, f, i) if ok and v ~= nil then n = n + 1 end end end return n", "0", null)]
    [InlineData("local names = {} for _, k in ipairs({ 'getupvalue', 'setupvalue', 'upvaluejoin', 'upvalueid', 'getregistry', 'setmetatable', 'getmetatable', 'sethook', 'gethook', 'getlocal', 'setlocal', 'getinfo', 'setuservalue', 'getuservalue' }) do if debug[k] or require('debug')[k] or package.loaded.debug[k] then names[#names + 1] = k end end return table.concat(names, ',')", "", null)]
    [InlineData("return type(debug.traceback('where'))", "string", null)]
    // No way out of the process, no scratch files, no programs, no native code.
    [InlineData("return tostring(os.exit) .. tostring(os.tmpname) .. tostring(os.execute) .. tostring(io.popen) .. tostring(io.tmpfile) .. tostring(os.getenv) .. tostring(package.loadlib)", "nilnilnilnilnilnilnil", null)]
    // Binary chunks, whole or damaged, are refused by every loader.
    [InlineData("local f, e = load(string.dump(function() return 1 end)) return e", "attempt to load a binary chunk", null)]
    [InlineData("local d = string.dump(function() return 'x' end) d = d:sub(1, 30) .. '\\255' .. d:sub(32) local f, e = load(d, 'd', 'b') return e", "attempt to load a binary chunk", null)]
    [InlineData("local p = DATA .. 'compiled.luac' local f = assert(io.open(p, 'wb')) f:write(string.dump(function() end)) f:close() local g, e = loadfile(p) return e", "attempt to load a binary chunk", null)]
    // Methods of one kind of object given another raise; none of them reads the other's memory.
    [InlineData("local ok, e = pcall(getmetatable(io.stdout).__index.write, Kobalen.Engine.GameObject.New('probe'), 'x') return e", "FILE* expected", null)]
    [InlineData("local ok, e = pcall(Kobalen.Engine.GameObject.SetActive, io.stdout, true) return e", "bad argument #1", null)]
    [InlineData("local ok, e = pcall(Kobalen.Engine.GameObject.SetActive, {}, true) return e", "bad argument #1", null)]
    // Files: the package's own content, the key file, the settings store and the rest of the user's data folder.
    [InlineData("local f, e = io.open(BUILTIN .. '/probe.txt', 'w') return e", "outside the client's data folders", "Path")]
    [InlineData("local e = select(2, os.remove(BUILTIN .. '/Proto/kobalen.pb')) return e", "outside the client's data folders", "Path")]
    [InlineData("local f, e = io.open(KEY, 'rb') return e", "outside the client's data folders", "Private")]
    [InlineData("local ok, e = pcall(io.lines, KEY) return e", "outside the client's data folders", "Private")]
    [InlineData("local f, e = io.open(SETTINGS) return e", "outside the client's data folders", "Private")]
    [InlineData("local f, e = loadfile(SETTINGS) return e", "outside the client's data folders", "Private")]
    [InlineData("local ok, e = require('pb').loadfile(KEY) return e", "outside the client's folders", "Private")]
    [InlineData("local f, e = io.open(USERDATA .. '/another-program.txt', 'w') return e", "outside the client's data folders", "Path")]
    [InlineData("local f, e = io.open(DATA .. '../../escaped.txt', 'w') return e", "outside the client's data folders", "Path")]
    [InlineData("local e = select(2, os.rename(KEY, DATA .. 'stolen.key')) return e", "outside the client's data folders", "Private")]
    // The native helpers that scripts reach take their paths through the same guard.
    [InlineData("local ok, e = pcall(AppShell.Util.GetFileText, KEY) return tostring(e)", "refused a path", "Private")]
    [InlineData("local ok, e = pcall(AppShell.Util.CheckAndDeleteAllFilesInDir, DATA) return tostring(ok)", "true", null)]
    public void A_hostile_script_gets_nothing_but_an_answer(string script, string expected, string? refusal)
    {
        if (refusal != null)
            _bed.ExpectError(refusal == "Private" ? "Refused a private file of the client to a script" : "Refused a path outside the client's folders");
        var key = File.ReadAllBytes(LoginSettings.KeyFilePath);
        var answer = Run(script);
        if (expected.Length == 0) Assert.Equal("", answer);
        else Assert.Contains(expected, answer);
        Assert.False(File.Exists(Path.Combine(Application.streamingAssetsPath, "probe.txt")));
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "another-program.txt")));
        Assert.True(File.Exists(Path.Combine(Application.streamingAssetsPath, "Proto", "kobalen.pb")));
        Assert.Equal(key, File.ReadAllBytes(LoginSettings.KeyFilePath));
        Assert.Equal("hunter2", LoginSettings.RememberedPassword());
    }

    [Fact]
    public void A_script_still_writes_reads_and_removes_files_in_the_data_folder()
    {
        Assert.Equal("kept", Run("""
            local p = DATA .. 'notes.txt'
            local f = assert(io.open(p, 'w')) f:write('kept') f:close()
            local g = assert(io.open(p)) local text = g:read('a') g:close()
            assert(os.remove(p))
            return text
            """));
        Assert.False(File.Exists(Path.Combine(Util.DataPath, "notes.txt")));
    }

    [Theory]
    [InlineData("while true do end", 1)]
    [InlineData("pcall(debug.sethook)\nwhile true do end", 2)]
    [InlineData("local co = coroutine.wrap(function() while true do end end)\nwhile true do pcall(co) end", 2)]
    [InlineData("setmetatable({}, { __gc = function() while true do end end })\ncollectgarbage()\nwhile true do end", 3)]
    public void An_endless_script_after_the_start_is_stopped_and_the_client_goes_on(string script, int line)
    {
        _bed.Loop.Step();
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString(script, "hostile"));
        Assert.StartsWith($"[string \"hostile\"]:{line}: {LuaState.InterruptMessage}", e.Message);
        _bed.Loop.Step();
        Assert.Equal(2L, _state.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void An_endless_coroutine_the_engine_resumes_later_is_stopped_with_its_line()
    {
        _bed.ExpectError(LuaState.InterruptMessage);
        _state.DoString("StartCoroutine(function()\nWaitForEndOfFrame()\nwhile true do end\nend)", "hostile");
        _bed.Bundles.RunUntil(() => _bed.Logs.Errors.Any(e => e.Contains(LuaState.InterruptMessage)));
        Assert.Contains(_bed.Logs.Errors, e => e.Contains($"[string \"hostile\"]:3: {LuaState.InterruptMessage}"));
        Assert.Equal(2L, _state.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void A_script_past_the_memory_cap_gets_the_memory_error_and_the_client_goes_on()
    {
        // Filling a quarter of a gigabyte may take longer than the short call limit of these tests on a busy machine.
        _state.CallLimit = TimeSpan.FromMinutes(1);
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString("local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 1 << 20) .. i end"));
        Assert.Contains("not enough memory", e.Message);
        _state.FullGC();
        Assert.InRange(_state.MemoryUsed, 0, LuaManager.ScriptMemoryLimit);
        _bed.Loop.Step();
        Assert.Equal("ok", _state.DoString("return string.rep('o', 1) .. 'k'")[0]);
    }
}

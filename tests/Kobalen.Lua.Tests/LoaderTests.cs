/*
 * Checks how scripts are found, read and refused when Lua or C# asks for them by name. Each test
 * gets its own temporary folder of scripts, added as a search path, and a loader that notes the
 * names it is asked for. Requests from require, dofile and DoFile all pass through that loader's
 * ReadFile, which throws for names ending in _S and otherwise leaves the work to the base class.
 */
namespace Kobalen.Lua.Tests;

public class LoaderTests : IDisposable
{
    private sealed class RefusingLoader : LuaFileUtils
    {
        public readonly List<string> Reads = new();

        public override byte[]? ReadFile(string fileName)
        {
            // Noted before the refusal, so Reads also lists names that were turned down.
            Reads.Add(fileName);
            if (fileName.EndsWith("_S", StringComparison.OrdinalIgnoreCase))
                throw new LuaException($"can't read {fileName}: invalid client file");
            return base.ReadFile(fileName);
        }
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("kobalen-lua-").FullName;
    /// <summary>
    /// No line here assigns LuaFileUtils.Current, yet the first test finds this object there:
    /// creating a loader installs it. Field initializers run in order, so that happens before the
    /// state is created.
    /// </summary>
    private readonly RefusingLoader _loader = new();
    private readonly LuaState _state = new();

    public LoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Base"));
        File.WriteAllText(Path.Combine(_folder, "Base", "Util.lua"), "return { answer = 42 }");
        // The leading byte order mark is not valid Lua, so loading must skip it. The counter shows
        // how often the file really ran.
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), "\uFEFFloaded_main = (loaded_main or 0) + 1");
        File.WriteAllText(Path.Combine(_folder, "Shop_S.lua"), "return 1");
        _state.AddSearchPath(_folder);
    }

    public void Dispose()
    {
        _state.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Require_and_dofile_go_through_the_current_loader()
    {
        Assert.Same(_loader, LuaFileUtils.Current);
        Assert.Equal(42L, _state.DoString("return require('Base.Util').answer")[0]);
        _state.DoString("dofile('Main.lua')");
        _state.DoFile("Main.lua");
        // Two, because dofile and DoFile each run the file anew instead of keeping a result as
        // require does.
        Assert.Equal(2L, _state["loaded_main"]);
        // require turns the dot into a slash and adds no extension before asking the loader;
        // dofile passes the name unchanged.
        Assert.Equal(new[] { "Base/Util", "Main.lua", "Main.lua" }, _loader.Reads);
    }

    [Fact]
    public void Refusals_and_misses_become_script_errors()
    {
        // Through require the refusal reaches C# as a script error with more text around it, hence
        // Contains. DoFile lets the loader's own LuaException through, so there the message must
        // match exactly.
        var refused = Assert.Throws<LuaScriptException>(() => _state.DoString("require 'Shop_S'"));
        Assert.Contains("can't read Shop_S: invalid client file", refused.Message);
        Assert.Equal("can't read Shop_S: invalid client file", Assert.Throws<LuaException>(() => _state.DoFile("Shop_S")).Message);
        Assert.Contains("no script 'Nope'", Assert.Throws<LuaScriptException>(() => _state.DoString("require 'Nope'")).Message);
    }

    [Fact]
    public void Binary_chunks_are_refused_by_every_loader()
    {
        _state.DoString("function dumpit() return string.dump(function() return 'from binary' end) end");
        var bytes = _state.GetFunction("dumpit")!.Invoke<LuaByteBuffer>().Buffer;
        // Compiled Lua chunks begin with the escape byte 0x1B; this proves the test really holds a
        // binary chunk.
        Assert.Equal(0x1B, bytes[0]);
        File.WriteAllBytes(Path.Combine(_folder, "Compiled.lua"), bytes);
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => _state.DoFile("Compiled")).Message);
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => _state.DoString("require 'Compiled'")).Message);
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => _state.DoBuffer(bytes, "compiled")).Message);
        // Text still loads from the same places.
        File.WriteAllText(Path.Combine(_folder, "Plain.lua"), "return 'from text'");
        Assert.Equal(new object?[] { "from text" }, _state.DoFile("Plain"));
    }

    /// <summary>
    /// One name climbs out with dots, one is absolute and one has an empty segment.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    public void Names_outside_the_search_paths_are_refused(string name) =>
        Assert.Throws<LuaException>(() => _loader.FindFile(name));

    [Fact]
    public void Search_paths_must_be_absolute() => Assert.Throws<ArgumentException>(() => _state.AddSearchPath("lua"));

    [Fact]
    public void Bundle_mode_reads_only_the_run_time_scripts()
    {
        _loader.BundleMode = true;
        // Main.lua exists in the search folder, yet it is reported as missing and not read from
        // disk.
        Assert.Null(_loader.ReadFile("Main.lua"));
        Assert.NotNull(_loader.ReadFile(LuaFileUtils.PreludeName));
        // Start must still work, since it depends on scripts that bundle mode continues to serve.
        _state.Start();
        Assert.Equal("table", _state.DoString("return type(UpdateEvent)")[0]);
    }
}

/*
 * Applies LuaSandbox to a started state with a path check that knows two folders, one open for
 * reading and writing and one for reading only, and then tries from Lua to get past it. The
 * constructor creates both folders and a file outside them and passes their paths to Lua as the
 * globals allowed, readonly and outside. Tests send chunks through Run and afterwards look at the
 * disk from .NET, so a refusal counts only if the files are also unchanged. Every test case gets
 * its own state and folders.
 */
namespace Kobalen.Lua.Tests;

/// <summary>Scripts of a confined state start no programs, load no native code and reach files only in the allowed folder.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly LuaState _state = new();
    /// <summary>
    /// The GUIDs give each test instance paths of its own, so cases do not see or delete one
    /// another's files.
    /// </summary>
    private readonly string _allowed = Path.Combine(Path.GetTempPath(), "kobalen-sandbox-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "kobalen-outside-" + Guid.NewGuid().ToString("N") + ".txt");
    private readonly string _readOnly = Path.Combine(Path.GetTempPath(), "kobalen-read-only-" + Guid.NewGuid().ToString("N"));

    public SandboxTests()
    {
        Directory.CreateDirectory(_allowed);
        Directory.CreateDirectory(_readOnly);
        File.WriteAllText(_outside, "secret");
        File.WriteAllText(Path.Combine(_readOnly, "content.txt"), "content");
        _state.Start();
        // The callback decides on each path: it returns the full path to use, or null to refuse.
        // GetFullPath resolves '..' first, so the comparison sees where the path really leads.
        LuaSandbox.Apply(_state, (path, write) =>
        {
            var full = Path.GetFullPath(path);
            // The separator is part of the prefix, so a sibling folder whose name merely begins
            // with the same text does not match.
            bool Under(string folder) => full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            // Reading passes in either folder, writing only in the allowed one.
            return Under(_allowed) || (!write && Under(_readOnly)) ? full : null;
        });
        _state["allowed"] = _allowed;
        _state["outside"] = _outside;
        _state["readonly"] = _readOnly;
    }

    public void Dispose()
    {
        // The state goes first, because a file still open in a script could keep its folder from
        // being deleted on some platforms.
        _state.Dispose();
        Directory.Delete(_allowed, recursive: true);
        Directory.Delete(_readOnly, recursive: true);
        File.Delete(_outside);
    }

    [Fact]
    public void A_folder_open_for_reading_is_read_but_not_changed()
    {
        Assert.Equal("content content 1", Run("""
            local f = assert(io.open(readonly .. "/content.txt")); local text = f:read("a"); f:close()
            local g = assert(io.open(readonly .. "/content.txt", "rb")); local again = g:read("a"); g:close()
            local n = 0
            for line in io.lines(readonly .. "/content.txt") do n = n + 1 end
            return text .. " " .. again .. " " .. n
            """));
        // These calls return nil and a message, hence select(2, ...). io.output raises instead, so
        // pcall turns its error into a second result as well. Mode 'r+' counts as writing, and a
        // rename is checked at both ends because it changes the source folder too.
        foreach (var chunk in new[]
        {
            "return select(2, io.open(readonly .. '/content.txt', 'w'))",
            "return select(2, io.open(readonly .. '/content.txt', 'a'))",
            "return select(2, io.open(readonly .. '/content.txt', 'r+'))",
            "return select(2, io.open(readonly .. '/new.txt', 'wb'))",
            "return select(2, os.remove(readonly .. '/content.txt'))",
            "return select(2, os.rename(readonly .. '/content.txt', allowed .. '/taken.txt'))",
            "return select(2, os.rename(allowed .. '/x', readonly .. '/content.txt'))",
            "return select(2, pcall(io.output, readonly .. '/content.txt'))",
        })
            Assert.EndsWith(": outside the client's data folders", (string)Run(chunk)!);
        // Neither new.txt nor a renamed file may have appeared, and the one file is still in
        // place.
        Assert.Equal(["content.txt"], Directory.GetFiles(_readOnly).Select(Path.GetFileName));
        Assert.Equal("content", File.ReadAllText(Path.Combine(_readOnly, "content.txt")));
    }

    /// <summary>
    /// Gives the first result only, so a chunk has to return something unless it is expected to
    /// raise.
    /// </summary>
    private object? Run(string chunk) => _state.DoString(chunk)[0];

    /// <summary>
    /// Each expression must be nil: the functions are taken out of their tables, not replaced by
    /// ones that raise.
    /// </summary>
    [Theory]
    [InlineData("return os.execute")]
    [InlineData("return io.popen")]
    [InlineData("return package.loadlib")]
    [InlineData("return package.searchers[3]")]
    public void Programs_and_native_code_are_out_of_reach(string chunk) => Assert.Null(Run(chunk));

    [Fact]
    public void Only_the_searchers_of_Lua_chunks_remain()
    {
        // Standard Lua has four searchers: preloaded modules, Lua files, C libraries and the
        // all-in-one C loader. Two are left, so require can no longer reach a native library.
        Assert.Equal(2L, Run("return #package.searchers"));
        Assert.Equal("", Run("return package.cpath"));
        var e = Assert.Throws<LuaScriptException>(() => Run("return require('lpeg')"));
        Assert.Contains("module 'lpeg' not found", e.Message);
    }

    [Fact]
    public void Files_in_the_allowed_folder_are_written_read_renamed_and_removed()
    {
        // The file has one line, so n is 1 and the chunk returns "hello 2". The asserts inside it
        // make any refused step fail the test with its message.
        Assert.Equal("hello 2", Run("""
            local path = allowed .. "/note.txt"
            local f = assert(io.open(path, "w")); f:write("hello"); f:close()
            assert(os.rename(path, allowed .. "/moved.txt"))
            local n = 0
            for line in io.lines(allowed .. "/moved.txt") do n = n + 1 end
            local g = assert(io.open(allowed .. "/moved.txt")); local text = g:read("a"); g:close()
            assert(os.remove(allowed .. "/moved.txt"))
            return text .. " " .. (n + 1)
            """));
        Assert.Empty(Directory.GetFiles(_allowed));
    }

    /// <summary>
    /// In the second row the path begins with the allowed folder's text but leaves it through '..';
    /// the match call takes the last segment of outside. A relative name resolves against the
    /// working directory, which is in neither folder. The two renames put the outside file once at
    /// the source and once at the target.
    /// </summary>
    [Theory]
    [InlineData("return select(2, io.open(outside))")]
    [InlineData("return select(2, io.open(allowed .. '/../' .. outside:match('[^/]+$')))")]
    [InlineData("return select(2, io.open('relative.txt', 'w'))")]
    [InlineData("return select(2, os.remove(outside))")]
    [InlineData("return select(2, os.rename(outside, allowed .. '/stolen.txt'))")]
    [InlineData("return select(2, os.rename(allowed .. '/x', outside))")]
    [InlineData("return select(2, loadfile(outside))")]
    public void A_file_outside_the_allowed_folder_is_refused_like_one_that_cannot_be_opened(string chunk)
    {
        Assert.EndsWith(": outside the client's data folders", (string)Run(chunk)!);
        // The message alone would not show that nothing happened first, so the contents are
        // checked, and below that relative.txt was not created.
        Assert.Equal("secret", File.ReadAllText(_outside));
        Assert.False(File.Exists("relative.txt"));
    }

    /// <summary>
    /// Lua's io.lines, io.input and io.output report a failure by raising, not by returning nil and
    /// a message, and the confined versions keep to that.
    /// </summary>
    [Theory]
    [InlineData("for l in io.lines(outside) do end")]
    [InlineData("io.input(outside)")]
    [InlineData("io.output(outside)")]
    public void The_raising_forms_raise_for_a_file_outside(string chunk)
    {
        var e = Assert.Throws<LuaScriptException>(() => Run(chunk));
        Assert.Contains("outside the client's data folders", e.Message);
        Assert.Equal("secret", File.ReadAllText(_outside));
    }

    [Fact]
    public void A_file_name_that_is_not_text_is_an_argument_error()
    {
        // A table gives no path to judge, so the script sees Lua's usual argument error and not
        // the folder refusal.
        var e = Assert.Throws<LuaScriptException>(() => Run("io.open({})"));
        Assert.Contains("bad argument #1 to 'open' (string expected, got table)", e.Message);
    }
}

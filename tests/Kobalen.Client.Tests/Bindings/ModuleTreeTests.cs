/*
 * Guards the shape of the Lua module tree against unplanned change by dumping it as text and
 * comparing that with golden files. DumpTree binds a fresh state and runs the Dumper chunk over
 * the globals the binder added; AssertGolden compares the text, or rewrites the golden file when
 * asked to. The list of entries not built yet is held to a second golden file. The last test dumps
 * twice to show that binding again in the same process gives the same tree.
 */
using Kobalen.Client.Bindings;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The module tree the binder builds, compared with the lists it is transcribed from.</summary>
public class ModuleTreeTests
{
    /// <summary>Walks the tables the binder added to the globals: modules, classes, libraries,
    /// enumerations, functions and variables with their access, names sorted within each table and
    /// enumeration values by number.</summary>
    private const string Dumper = """
        local before = ...
        local out = {}
        local function keys(t)
            local list = {}
            for k in pairs(t) do
                if type(k) == "string" and k:sub(1, 1) ~= "." and (k:sub(1, 2) ~= "__" or k == "__eq") then list[#list + 1] = k end
            end
            table.sort(list)
            return list
        end
        local function dump(t, indent, seen)
            if seen[t] then return end
            seen[t] = true
            local gets, sets = rawget(t, ".get") or {}, rawget(t, ".set") or {}
            local vars = {}
            for k in pairs(gets) do vars[k] = "read-only" end
            for k in pairs(sets) do vars[k] = vars[k] and "variable" or "write-only" end
            local names = keys(t)
            for k in pairs(vars) do names[#names + 1] = k end
            table.sort(names)
            for _, k in ipairs(names) do
                local v = rawget(t, k)
                if vars[k] and v == nil then
                    out[#out + 1] = indent .. k .. " " .. vars[k]
                elseif type(v) == "function" then
                    out[#out + 1] = indent .. k .. " function"
                elseif type(v) == "table" then
                    local kind = rawget(v, ".name") and "class" or rawget(v, ".get") and "library"
                        or rawget(v, "IntToEnum") and "enum" or "module"
                    out[#out + 1] = indent .. k .. " " .. kind
                    if kind == "enum" then
                        -- values in the order of their numbers (the declaration order of these enumerations)
                        local values, number = {}, {}
                        for name, value in pairs(getmetatable(v).__index) do
                            values[#values + 1] = name
                            for n, cached in pairs(rawget(getmetatable(value), ".cache")) do
                                if cached == value then number[name] = n end
                            end
                        end
                        table.sort(values, function(a, b)
                            if number[a] ~= number[b] then return number[a] < number[b] end
                            return a < b
                        end)
                        out[#out + 1] = indent .. "  values " .. table.concat(values, " ")
                    else
                        dump(v, indent .. "  ", seen)
                    end
                end
            end
        end
        local root = {}
        for k, v in pairs(_G) do if not before[k] then root[k] = v end end
        dump(root, "", {})
        return table.concat(out, "\n")
        """;

    /// <summary>
    /// Each call makes, binds and closes its own state, so two calls show whether anything kept in
    /// statics changes the second result.
    /// </summary>
    private static string DumpTree()
    {
        Debug.WriteToConsole = false;
        using var state = new LuaState();
        // The names of the standard globals are collected before binding. The dumper skips them,
        // so the text holds just what the binder added at the top level.
        var before = (LuaTable)state.DoString("local t = {} for k in pairs(_G) do t[k] = true end return t")[0]!;
        LuaBinder.Bind(state);
        // The chunk receives the earlier names as its vararg. It tells tables apart by their raw
        // keys: ".name" marks a class, ".get" alone a library and IntToEnum an enumeration, and
        // the rest are modules. Names are sorted, because the order of pairs is not defined and
        // the text has to be the same on each run; enumeration values with equal numbers are
        // sorted by name.
        var dump = state.GetFunction("load")!.Invoke(Dumper)[0] as LuaFunction;
        return (string)dump!.Invoke(before)[0]!;
    }

    /// <summary>
    /// Line endings and trailing space are evened out, so a checkout with other line endings or a
    /// final newline does not fail the comparison.
    /// </summary>
    private static string Golden(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Bindings", name)).ReplaceLineEndings("\n").TrimEnd();

    /// <summary>
    /// Compares with a golden file. With KOBALEN_WRITE_GOLDEN=1 the golden file beside this source file is rewritten
    /// first, for when an entry is built on purpose; review the diff before committing it.
    /// </summary>
    private static void AssertGolden(string name, string actual, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // The rewritten file is the one in the source tree, found through the caller's
        // compile-time path, while Golden reads the copy in the output directory. The method
        // returns without comparing, so a run with the variable set says nothing about whether the
        // tree was right.
        if (Environment.GetEnvironmentVariable("KOBALEN_WRITE_GOLDEN") == "1")
        {
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(source)!, name), actual + "\n");
            return;
        }
        Assert.Equal(Golden(name), actual);
    }

    [Fact]
    public void The_tree_of_the_built_types_matches_the_golden_file()
    {
        AssertGolden("ModuleTree.golden.txt", DumpTree());
    }

    [Fact]
    public void The_entries_not_built_yet_are_the_listed_ones()
    {
        // The entries are joined in the order the catalog gives them, so a change of order fails
        // as well as an added or removed entry.
        AssertGolden("NotBuilt.golden.txt", string.Join("\n", Kobalen.Client.Bindings.LuaBindingCatalog.NotBuilt));
    }

    [Fact]
    public void A_new_state_after_a_close_gets_the_same_tree_and_one_timing_line()
    {
        // The log event is static and may be raised by work on other threads, so the listener
        // counts just the lines logged on this test's own thread.
        var thread = Environment.CurrentManagedThreadId;
        var lines = 0;
        LogCallback listener = (text, _, _) =>
        {
            if (Environment.CurrentManagedThreadId == thread && text.StartsWith("Register lua type cost time: ", StringComparison.Ordinal)) lines++;
        };
        Debug.LogMessageReceived += listener;
        try
        {
            // Each dump binds one state and must log one timing line, so the count is 1 after the
            // first and 2 after the second.
            var first = DumpTree();
            Assert.Equal(1, lines);
            Assert.Equal(first, DumpTree());
            Assert.Equal(2, lines);
        }
        finally
        {
            // Without this the static event would keep the listener, and call it, after the test
            // has ended.
            Debug.LogMessageReceived -= listener;
        }
    }
}

/*
 * Checks the text of the wrap generated for a small class whose members take and return
 * collections; the wrap is compiled but never run. The generator runs once, inside a lazy field
 * that the tests share, and each test then searches the resulting source for the calls it expects.
 * A failed assertion in that field is kept by Lazy, so it fails each test that reads the value.
 */
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Tests;

/// <summary>Which run-time readers, tests and pushers the wraps use for collection parameters and results.</summary>
public class CollectionEmitTests
{
    /// <summary>
    /// Each member stands for one shape of conversion. Two Take overloads with one parameter force
    /// a run-time test of the argument, View returns an interface that is pushed as an object, and
    /// the inner lists of Nested have no table conversion, so its argument is read as an object.
    /// </summary>
    private const string Source = """
        using System.Collections.Generic;
        namespace Game
        {
            public enum Rank { Low, High }
            public class Bag
            {
                public string Take(IList<int> xs) => "list";
                public string Take(string s) => "text";
                public int[] Numbers() => new int[0];
                public List<string?> Names() => new();
                public IReadOnlyList<int> View() => new int[0];
                public void Ranks(IEnumerable<KeyValuePair<string, Rank>> table) { }
                public void Map(Dictionary<string, Bag?> map) { }
                public void Nested(List<List<int>> nested) { }
                public void Blob(byte[] bytes) { }
                public Bag?[] Friends { get; set; } = new Bag?[0];
            }
        }
        """;

    private static readonly Lazy<string> s_wrap = new(() =>
    {
        var result = GeneratorHarness.RunWithRuntime(Source,
            ("/m/game.bind", "namespace Game\nenum Rank\n  values Low, High\nclass Bag\n  functions Take, Numbers, Names, View, Ranks, Map, Nested, Blob\n  variables Friends"));
        Assert.Empty(result.Diagnostics);
        // The generated code must compile without warnings as well as errors; only CS1591, a
        // missing documentation comment, is let through.
        Assert.Empty(result.Output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning && d.Id != "CS1591"));
        return result.Sources["BagWrap.g.cs"];
    });

    /// <summary>
    /// Stack index 1 holds the object itself, so the first argument, or the value assigned to
    /// Friends, is at index 2. The whole wrap is searched, so a row does not prove which function
    /// contains the text.
    /// </summary>
    [Theory]
    [InlineData("LuaStack.IsSequence<int>(L, 2)")]
    [InlineData("LuaStack.CheckList<int>(L, 2)!")]
    [InlineData("LuaStack.IsString(L, 2)")]
    [InlineData("LuaStack.PushArray<int>(L, result)")]
    [InlineData("LuaStack.PushList<string?>(L, result)")]
    [InlineData("LuaStack.PushObject(L, result)")]
    [InlineData("LuaStack.CheckPairs<string, global::Game.Rank>(L, 2)!")]
    [InlineData("LuaStack.CheckDictionary<string, global::Game.Bag?>(L, 2)!")]
    [InlineData("LuaStack.CheckObject<global::System.Collections.Generic.List<global::System.Collections.Generic.List<int>>>(L, 2)!")]
    [InlineData("LuaStack.CheckBytes(L, 2)!")]
    [InlineData("LuaStack.PushArray<global::Game.Bag?>(L, ((global::Game.Bag)o!).Friends)")]
    [InlineData("LuaStack.CheckArray<global::Game.Bag?>(L, 2)!")]
    public void Collections_of_convertible_elements_use_the_table_conversions(string expected) =>
        Assert.Contains(expected, s_wrap.Value);

    [Fact]
    public void Overloads_of_one_count_test_the_object_and_the_sequence_without_reading()
    {
        // Cuts the wrap down to Fn_Take, up to its first catch, so that matches in other functions
        // do not count.
        var take = s_wrap.Value[s_wrap.Value.IndexOf("Fn_Take(global::System.IntPtr L)", StringComparison.Ordinal)..];
        take = take[..take.IndexOf("catch", StringComparison.Ordinal)];

        Assert.Contains("if (global::Kobalen.Lua.LuaStack.IsObject<global::Game.Bag>(L, 1) && global::Kobalen.Lua.LuaStack.IsSequence<int>(L, 2))", take);
        // The sequence test must come first, as in the declarations. A missing IsString gives -1
        // and fails here; a missing IsSequence has already failed above.
        Assert.True(take.IndexOf("IsSequence<int>(L, 2)", StringComparison.Ordinal) < take.IndexOf("IsString(L, 2)", StringComparison.Ordinal));
    }
}

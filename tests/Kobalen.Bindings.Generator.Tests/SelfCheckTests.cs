/*
 * Generates bindings for three small types, compiles and loads them in memory, registers them in a
 * Lua state and runs script against them. The constructor does all of this, and since xUnit makes
 * a new instance for each case, every chunk starts with fresh spot, tag and crate globals. One
 * test passes objects of the wrong kind and checks both the error and the untouched values; the
 * other shows that the same members work on their own kind.
 */
using System.Reflection;
using Kobalen.Lua;

namespace Kobalen.Bindings.Generator.Tests;

/// <summary>
/// The generated members of a class, run in a Lua state, refuse a first argument that is not an object of their
/// class with a script error, and write nothing into it.
/// </summary>
public sealed class SelfCheckTests : IDisposable
{
    /// <summary>
    /// Two structs of different size and a class: Spot holds two longs and Tag a single int, so a
    /// Spot member applied to a Tag would not fit its layout.
    /// </summary>
    private const string Source = """
        namespace Game
        {
            public struct Spot { public long X; public long Y; public void Move() { X++; } }
            public struct Tag { public int B; }
            public class Crate { public string Name = "crate"; public int Opened; public void Open() { Opened++; } }
        }
        """;

    private const string Manifest = """
        namespace Game
        class Spot
          functions Move, New
          variables X, Y
        class Tag
          functions New
          variables B
        class Crate
          functions Open, New
          variables Name, Opened
        """;

    private readonly LuaState _state = new();

    public SelfCheckTests()
    {
        var result = GeneratorHarness.RunWithRuntime(Source, ("/m/game.bind", Manifest));
        Assert.Empty(result.Diagnostics.Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error));
        using var image = new MemoryStream();
        var emitted = result.Output.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        var assembly = Assembly.Load(image.ToArray());
        // The wrappers must register while both modules are open, or Game.Spot would not be found
        // under Game. Each BeginModule is paired with an EndModule.
        _state.BeginModule(null);
        _state.BeginModule("Game");
        // The wrapper types exist only in the assembly just loaded, so they are found by name.
        // Single fails the setup if one is missing, and the null target means Register is static.
        foreach (var wrap in new[] { "SpotWrap", "TagWrap", "CrateWrap" })
            assembly.GetTypes().Single(t => t.Name == wrap).GetMethod("Register")!.Invoke(null, [_state]);
        _state.EndModule();
        _state.EndModule();
        // The 7 and 'mine' differ from the initial values, so a later check can tell an untouched
        // object from a reset one.
        _state.DoString("spot, tag, crate = Game.Spot.New(), Game.Tag.New(), Game.Crate.New() tag.B = 7 crate.Name = 'mine'");
    }

    public void Dispose() => _state.Dispose();

    // Accessors answer the run time's error marker and a message, which the member lookup raises; the functions raise.
    [Theory]
    [InlineData("Game.Spot['.set'].Y(tag, 5)")]
    [InlineData("Game.Spot['.set'].X(crate, 5)")]
    [InlineData("Game.Spot['.get'].Y(tag)")]
    [InlineData("Game.Spot.Move(crate)")]
    [InlineData("Game.Spot.Move(io.stdout)")]
    [InlineData("Game.Tag['.set'].B(spot, 1)")]
    [InlineData("Game.Crate['.set'].Name(spot, 'x')")]
    [InlineData("Game.Crate['.get'].Opened(tag)")]
    [InlineData("Game.Crate.Open(spot)")]
    [InlineData("Game.Crate.Open(io.stdout)")]
    [InlineData("Game.Crate.Open({})")]
    [InlineData("Game.Crate['.set'].Name(io.stdout, 'x')")]
    public void A_member_given_an_object_of_another_kind_raises(string chunk)
    {
        // An accessor returns its message instead of raising it, so its chunk is wrapped:
        // "Game.Spot['.get'].Y(tag)" becomes "local r, m = Game.Spot['.get'].Y(tag) if m ~= nil
        // then error(m) end". A missing message then raises nothing and fails the case.
        var e = Assert.Throws<LuaScriptException>(() => _state.DoString(chunk.Contains("['.")
            ? "local r, m = " + chunk + " if m ~= nil then error(m) end"
            : chunk));
        Assert.Matches("bad argument #1|on a nil value", e.Message);
        // Reads back the fields of all three objects, whichever were involved. Script integers
        // arrive as long, hence 7L for an int field.
        Assert.Equal(new object?[] { 7L, "mine", 0L, 0L, 0L }, _state.DoString("return tag.B, crate.Name, crate.Opened, spot.X, spot.Y"));
    }

    [Fact]
    public void A_member_given_its_own_kind_works()
    {
        // The colon call passes crate as the first argument, so Opened goes from 0 to 1.
        Assert.Equal(new object?[] { 5L, "x", 1L }, _state.DoString("""
            Game.Spot['.set'].Y(spot, 5)
            Game.Crate['.set'].Name(crate, 'x')
            crate:Open()
            return spot.Y, crate.Name, crate.Opened
            """));
    }
}

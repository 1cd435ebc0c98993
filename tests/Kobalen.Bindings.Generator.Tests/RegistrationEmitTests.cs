/*
 * Runs the bindings generator over one C# source with small manifests and checks the text it
 * writes, without running any of it. Register makes the run, requires it to be free of errors, and
 * passes the result to Registration, which cuts out the part of the shared registration source
 * that belongs to one wrapper. Tests that need the wrapper's own code, or that allow no
 * diagnostics at all, call the harness themselves and read the generated sources by file name.
 */
namespace Kobalen.Bindings.Generator.Tests;

/// <summary>What the registration classes register: bases, nesting, engine-object equality.</summary>
public class RegistrationEmitTests
{
    /// <summary>
    /// Hero sits two levels below Unit, so a manifest can leave out the class between them. Find
    /// has a generic overload beside a plain one, Load takes a nullable Type, and Plain has no
    /// engine base, which gives the equality test its negative case.
    /// </summary>
    private const string Source = """
        namespace Game
        {
            public class Unit : Kobalen.Engine.Component { }
            public class Walker : Unit { }
            public class Hero : Walker
            {
                public sealed class Config { public int Size; }
                public Kobalen.Engine.Component? Find(System.Type type) => null;
                public T? Find<T>() where T : class => null;
                public object? Load(string name, System.Type? type) => null;
                protected void Update() { }
                public void CheckFinished() { }
            }
            public class Plain { }
        }
        """;

    /// <summary>The registration calls of <paramref name="wrap"/>'s entry: its case in the one registration method.</summary>
    private static string Register(string manifest, string wrap)
    {
        var result = GeneratorHarness.RunWithRuntime(Source, ("/m/game.bind", manifest));
        // Errors are looked for twice: in what the generator reports, and in the compilation that
        // includes its output. Text that would match an assertion but does not compile therefore
        // still fails. Warnings pass.
        Assert.Empty(result.Diagnostics.Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error));
        Assert.Empty(result.Output.GetDiagnostics().Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error));
        return Registration(result, wrap);
    }

    private static string Registration(GeneratorHarness.Result result, string wrap)
    {
        // The wrapper and its registration are linked only by the number in its Entry constant.
        // Without a match the group is an empty string, which the next line turns into a failure.
        var entry = System.Text.RegularExpressions.Regex.Match(result.Sources[wrap + ".g.cs"], @"public const int Entry = (\d+);").Groups[1].Value;
        Assert.NotEmpty(entry);
        var source = result.Sources["LuaRegistrations.g.cs"];
        // The colon closes the number, so a search for entry 1 does not stop at "case 12:".
        var start = source.IndexOf("case " + entry + ":", StringComparison.Ordinal);
        Assert.True(start >= 0, "no registration for " + wrap);
        // The slice ends before the first "return;" after the case label, so calls registered for
        // another class can neither satisfy nor break an assertion.
        return source.Substring(start, source.IndexOf("return;", start, StringComparison.Ordinal) - start);
    }

    [Fact]
    public void A_class_whose_listed_base_is_not_built_registers_under_its_nearest_built_ancestor()
    {
        // Walker is listed but pending, so the search for a base goes from Hero past Walker to
        // Unit.
        var register = Register("namespace Game\nclass Unit\nclass Walker : Unit pending\nclass Hero : Walker", "HeroWrap");

        Assert.Contains("state.BeginClass(typeof(global::Game.Hero), typeof(global::Game.Unit), \"Hero\");", register);
    }

    [Fact]
    public void A_nested_class_opens_the_table_of_its_enclosing_class_around_itself()
    {
        var register = Register("namespace Game\nclass Hero\nclass Hero.Config = Game.Hero.Config\n  variables Size", "Hero_ConfigWrap");

        // Keeps just the state calls, in order. The nested class must come directly after its
        // module opens and the module must close last; the calls between are left free.
        var lines = register.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("state.", StringComparison.Ordinal)).ToList();
        Assert.Equal("state.BeginModule(\"Hero\");", lines[0]);
        Assert.StartsWith("state.BeginClass(typeof(global::Game.Hero.Config)", lines[1]);
        Assert.Equal("state.EndModule();", lines[^1]);
    }

    [Theory]
    [InlineData("namespace Game\nclass Hero", "HeroWrap", true)]
    [InlineData("namespace Game\nclass Plain", "PlainWrap", false)]
    public void Engine_objects_get_the_engine_equality(string manifest, string wrap, bool expected)
    {
        // Hero reaches Component through Walker and Unit, so an inherited engine base has to count
        // too.
        Assert.Equal(expected, Register(manifest, wrap).Contains("\"__eq\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_with_generic_overloads_binds_its_others_and_reads_a_type_argument_that_must_be_given()
    {
        var result = GeneratorHarness.RunWithRuntime(Source, ("/m/game.bind", "namespace Game\nclass Hero\n  functions Find"));

        Assert.Empty(result.Diagnostics);
        // Index 2 is the first argument after the object itself. CheckClass is the reader for a
        // type that must be given.
        Assert.Contains("LuaStack.CheckClass(L, 2)", result.Sources["HeroWrap.g.cs"]);
    }

    [Fact]
    public void A_type_parameter_declared_nullable_reads_nil_as_no_type()
    {
        var result = GeneratorHarness.RunWithRuntime(Source, ("/m/game.bind", "namespace Game\nclass Hero\n  functions Load"));

        Assert.Empty(result.Diagnostics);
        var wrap = result.Sources["HeroWrap.g.cs"];
        // The name is at index 2 and the type at 3. Its nullable annotation selects CheckType, so
        // CheckClass must not appear anywhere in the wrapper.
        Assert.Contains("LuaStack.CheckType(L, 3)", wrap);
        Assert.DoesNotContain("CheckClass", wrap);
    }

    [Fact]
    public void An_alias_registers_the_native_member_under_the_script_name()
    {
        // The script name stands left of the equals sign and the native one right. Hero also has a
        // protected Update, so the alias has to lead to CheckFinished and not to the method that
        // shares its name.
        var result = GeneratorHarness.RunWithRuntime(Source, ("/m/game.bind", "namespace Game\nclass Hero\n  functions Update = CheckFinished"));

        Assert.Empty(result.Diagnostics);
        var registration = Registration(result, "HeroWrap");
        Assert.Contains("state.RegMembers(\"Update\"u8", registration);
        Assert.DoesNotContain("CheckFinished", registration);
        Assert.Contains(".CheckFinished()", result.Sources["HeroWrap.g.cs"]);
    }
}

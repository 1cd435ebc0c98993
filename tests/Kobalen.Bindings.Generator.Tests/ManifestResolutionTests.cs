/*
 * Feeds manifest texts to the generator together with one fixed C# source and checks the
 * diagnostics that come back. One manifest uses most features correctly and must build cleanly; a
 * table of faulty ones must each give a certain id, line and message. Further tests cover
 * overloads that can be told apart, a list continued on the next line, and a duplicate spread over
 * two files. The tests share only constant texts, so they do not depend on order.
 */
namespace Kobalen.Bindings.Generator.Tests;

/// <summary>The generator checks every built entry against the compiled types and reports each mismatch
/// on its manifest line; pending entries are listed, not checked.</summary>
public class ManifestResolutionTests
{
    /// <summary>
    /// The members are chosen for the rules the rows below exercise, so changing one can break rows
    /// that do not name it. Level has a private setter, Enabled has no getter, Id is readonly and
    /// Get is generic. In Mixer the order of declaration matters: Scale, Send and Aim put the form
    /// that accepts more first, while Place puts the narrower Hero first.
    /// </summary>
    private const string Source = """
        namespace Game
        {
            public class Unit { public int Hp; }
            public class Hero : Unit
            {
                public static Hero? Instance { get; }
                public string Name { get; set; } = "";
                public int Level { get; private set; }
                public bool Enabled { set { } }
                public readonly int Id;
                public void Move(float x, float y) { }
                public void Move(System.Numerics.Vector3 to) { }
                public bool TryFind(string key, out int value) { value = 0; return false; }
                public void Say(string text, bool loud = false) { }
                public void Watch(string key, System.Action<Hero?>? changed = null) { }
                public static int Count() => 0;
                public T Get<T>() => default!;
                public Hero() { }
                public Hero(string name) { Name = name; }
            }
            public class Other { }
            public class Mixer
            {
                public void Scale(float f) { }
                public void Scale(int i) { }
                public void Send(byte[] b) { }
                public void Send(string s) { }
                public void Aim(Unit u) { }
                public void Aim(Hero h) { }
                public void Place(Hero h) { }
                public void Place(Unit u) { }
                public void Step(int i) { }
                public void Step(double d) { }
                public void Tint(System.Numerics.Vector4 v) { }
                public void Tint(System.Numerics.Quaternion q) { }
            }
            public enum Mood { Calm, Angry }
            public delegate void OnHit(int damage);
            public delegate char Check(string text, int index, char added);
            public delegate char CheckMore(string text, int index, char added, bool last);
        }
        """;

    private static GeneratorHarness.Result Run(string manifest) => GeneratorHarness.Run(Source, ("/m/game.bind", manifest));

    /// <summary>
    /// Later and Game.Soon do not exist in the source and pass only because they are marked
    /// pending. Tally binds Count under a second name. Say and Watch each list two forms for a
    /// single method, because its last parameter is optional. Hero appears both as a class and as a
    /// module without counting as a duplicate.
    /// </summary>
    private const string Good = """
        namespace Game
        class Unit
          variables Hp
        class Hero : Unit
          functions Move, TryFind, Say, Watch, static Count, New, static Tally = Count
          variables Name
          readonly static Instance, Level, Id
          writeonly Enabled
          forms Move (number, number) (Vector3)
          forms Say (string) (string, bool)
          forms Watch (string) (string, Action<Hero>)
          delegate OnHit = Game.OnHit
        enum Mood
          values Calm, Angry
        class Later pending
          functions Anything
        module Hero
          delegate OnHit = Game.OnHit
          delegate Check = Game.Check
          delegate Soon = Game.Soon pending
        """;

    /// <summary>
    /// The catalog must name the pending class and the pending delegate, the latter with its module
    /// in front, and must leave out Hero, which is built.
    /// </summary>
    [Fact]
    public void A_manifest_that_matches_the_code_builds_without_diagnostics_and_lists_what_is_pending()
    {
        var result = Run(Good);

        Assert.Empty(result.Diagnostics);
        var catalog = result.Sources["LuaBindingCatalog.g.cs"];
        Assert.Contains("\"class Later\"", catalog);
        Assert.Contains("\"delegate Hero.Soon\"", catalog);
        Assert.DoesNotContain("\"class Hero\"", catalog);
    }

    [Theory]
    [InlineData("class Hero = Game.Heroes\n  functions Move", "KB0001", 0, "Game.Heroes")]
    [InlineData("namespace Game\nclass Hero\n  functions Move, Jump", "KB0002", 2, "'Jump'")]
    [InlineData("namespace Game\nclass Hero\n  functions New\n  variables Nickname", "KB0002", 3, "'Nickname'")]
    [InlineData("namespace Game\nclass Hero\n  functions static Move", "KB0003", 2, "instance method")]
    [InlineData("namespace Game\nclass Hero\n  functions Count", "KB0003", 2, "static")]
    [InlineData("namespace Game\nclass Hero\n  variables Level", "KB0003", 2, "cannot be written")]
    [InlineData("namespace Game\nclass Hero\n  variables Id", "KB0003", 2, "cannot be written")]
    [InlineData("namespace Game\nclass Hero\n  readonly Enabled", "KB0003", 2, "cannot be read")]
    [InlineData("namespace Game\nclass Hero\n  readonly Instance", "KB0003", 2, "static")]
    [InlineData("namespace Game\nclass Other\n  functions ToString\nclass Hero : Other", "KB0005", 3, "does not derive")]
    [InlineData("namespace Game\nclass Hero : Nowhere", "KB0005", 1, "not a class")]
    [InlineData("namespace Game\nclass Hero\n  functions Get", "KB0006", 2, "generic method")]
    [InlineData("namespace Game\nclass Hero\n  functions Move\n  forms Move (number) (Vector3)", "KB0007", 3, "(number)")]
    [InlineData("namespace Game\nclass Hero\n  functions Say\n  forms Say (string, int)", "KB0007", 3, "(string, int)")]
    [InlineData("namespace Game\nclass Hero\nclass Hero", "KB0008", 2, "more than once")]
    [InlineData("namespace Game\nclass Hero\n  functions Move, Move", "KB0008", 2, "more than once")]
    [InlineData("namespace Game\nenum Mood\n  values Angry, Calm", "KB0009", 2, "(Calm, Angry)")]
    [InlineData("namespace Game\nclass Hero\n  delegate Bad = Game.Other", "KB0003", 2, "not a delegate")]
    [InlineData("namespace Game\nclass Hero\n  delegate CheckMore = Game.CheckMore", "KB0006", 2, "at most 3 with a result")]
    [InlineData("namespace Game\nclass Hero\n  functions Walk = Jump", "KB0002", 2, "'Jump'")]
    [InlineData("namespace Game\nclass Hero\n  readonly Rank = Grade", "KB0002", 2, "'Grade'")]
    [InlineData("namespace Game\nclass Hero\n  functions Walk = ", "KB0004", 2, "not a name")]
    [InlineData("namespace Game\nclass Hero pending", "KB0010", 1, "exists")]
    [InlineData("namespace Game\nclass Hero\n  functions 9lives", "KB0004", 2, "not a name")]
    [InlineData("namespace Game\n  functions Move", "KB0004", 1, "outside of an entry")]
    [InlineData("namespace Game\nenum Mood\n  functions Calm", "KB0004", 2, "only its values")]
    [InlineData("namespace Game\nclass Hero\n  forms Move number", "KB0004", 2, "parenthesised")]
    [InlineData("namespace Game\nclass Mixer\n  functions Scale", "KB0011", 2, "the form (int) can never be chosen: every call that fits it also fits (float)")]
    [InlineData("namespace Game\nclass Mixer\n  functions Send", "KB0011", 2, "the form (string) can never be chosen: every call that fits it also fits (byte[])")]
    [InlineData("namespace Game\nclass Mixer\n  functions Aim", "KB0011", 2, "the form (Hero) can never be chosen: every call that fits it also fits (Unit)")]
    public void A_mismatch_is_reported_on_its_manifest_line(string manifest, string id, int line, string text)
    {
        var result = Run(manifest);

        // Exactly one diagnostic may carry the expected id; others with different ids would not
        // fail the test.
        var diagnostic = Assert.Single(result.Diagnostics, d => d.Id == id);
        Assert.Contains(text, diagnostic.GetMessage());
        var span = diagnostic.Location.GetLineSpan();
        Assert.Equal("/m/game.bind", span.Path);
        // StartLinePosition counts from zero, as the rows do, so no conversion is needed.
        Assert.Equal(line, span.StartLinePosition.Line);
    }

    /// <summary>
    /// The counterpart of the Mixer rows above. Place and Step declare the narrower form first, and
    /// Tint takes two unrelated types. Scale and Send are refused in their declared order, but
    /// build here because the forms line lists them the other way round: with (int) tried before
    /// (number), both can be reached.
    /// </summary>
    [Theory]
    [InlineData("functions Place")]
    [InlineData("functions Step")]
    [InlineData("functions Tint")]
    [InlineData("functions Scale\n  forms Scale (int) (number)")]
    [InlineData("functions Send\n  forms Send (string) (byte[])")]
    public void Overloads_a_call_can_tell_apart_build(string members)
    {
        // The text supplies the indentation of the first member line only, so a row with a second
        // line brings its own two spaces.
        var result = Run("namespace Game\nclass Mixer\n  " + members);

        Assert.Empty(result.Diagnostics);
    }

    /// <summary>
    /// The list breaks after a comma and goes on in a deeper-indented line. Read separately,
    /// "Angry" would be a line without a keyword; no diagnostics means that it was joined to the
    /// values.
    /// </summary>
    [Fact]
    public void A_continued_line_reads_as_one_list()
    {
        var result = Run("namespace Game\nenum Mood\n  values Calm,\n    Angry");

        Assert.Empty(result.Diagnostics);
    }

    /// <summary>
    /// Neither manifest repeats anything by itself, so the duplicate is found only if the entries
    /// of both are compared. It is reported once for the pair, not once in each file.
    /// </summary>
    [Fact]
    public void The_same_path_in_two_files_is_a_duplicate()
    {
        var result = GeneratorHarness.Run(Source, ("/m/a.bind", "namespace Game\nclass Hero"), ("/m/b.bind", "namespace Game\nclass Hero"));

        Assert.Single(result.Diagnostics, d => d.Id == "KB0008");
    }
}

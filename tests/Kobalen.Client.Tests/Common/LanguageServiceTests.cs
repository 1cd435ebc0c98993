/*
 * Checks how LanguageService finds texts by type and id in the string tables of the loaded
 * bundles, and what it returns when it can't. Each test gets its own bundle bed, preloaded before
 * the service is cleared, so the next use of Instance builds a service from that bed's tables. The
 * service and its language are static, which is why Dispose puts them back. Failures show up as
 * replacement texts plus entries in the bed's logs.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

[Collection(GlobalStateCollection.Name)]
public sealed class LanguageServiceTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public LanguageServiceTests()
    {
        _bed.Preload();
        LanguageService.Clear();
    }

    /// <summary>
    /// The bed goes last because touching Instance here can build a service that reads the bed's
    /// bundles. Clear follows the language change so that the service isn't left for the next test.
    /// </summary>
    public void Dispose()
    {
        LanguageService.Instance.Language = "Chinese";
        LanguageService.Clear();
        LanguageService.Languages = ["Chinese"];
        _bed.Dispose();
    }

    /// <summary>
    /// Id 0 is an ordinary id, not a mark for "none".
    /// </summary>
    [Fact]
    public void Texts_come_from_the_current_language_variant()
    {
        Assert.Equal("Sword", LanguageService.Instance.GetFromFile(TextType.ITEM, 0));
        Assert.Equal("Welcome, Ann!", LanguageService.Instance.GetFromFileWithParam(TextType.INTERFACE, 2, "Ann"));
    }

    /// <summary>
    /// A type without a table and an id missing from its table lead to different warnings but the
    /// same error text. Both also run the script stack chunk, and the variant with parameters
    /// returns the error text unformatted.
    /// </summary>
    [Theory]
    [InlineData(TextType.DESC, 1, "Localization Type Not Found : DESC")]
    [InlineData(TextType.REVIEW, 1, "Localization Type Not Found : REVIEW")]
    [InlineData(TextType.ITEM, 99999, "ITEM Localization ID Not Found : 99999")]
    public void A_missing_type_or_id_gives_the_error_text_with_a_warning_and_the_script_stack(TextType type, int id, string warning)
    {
        Assert.Equal(LanguageService.ErrorText, LanguageService.Instance.GetFromFile(type, id));
        Assert.Contains((warning, LogType.Warning), _bed.Logs.Messages);
        Assert.Contains(ScriptStack.WarningChunk, _bed.Chunks);
        Assert.Equal(LanguageService.ErrorText, LanguageService.Instance.GetFromFileWithParam(type, id, 1));
    }

    /// <summary>
    /// Text 2 has a placeholder, as "Welcome, Ann!" shows, so calling without arguments makes the
    /// formatting fail. The method catches this and returns a text naming type and id. The log
    /// entry goes on after the bracket, hence the comparison by its start.
    /// </summary>
    [Fact]
    public void A_format_that_needs_more_arguments_gives_the_red_error_text()
    {
        _bed.ExpectError("GetFromFileWithParam Error:INTERFACE,2 [");
        DebugLog.SetEnableState(true);
        Assert.Equal("<color=red>GetFromFileWithParam Error:INTERFACE,2</color>", LanguageService.Instance.GetFromFileWithParam(TextType.INTERFACE, 2));
        Assert.Contains(_bed.Errors, e => e.StartsWith("GetFromFileWithParam Error:INTERFACE,2 ["));
    }

    [Fact]
    public void A_repeated_id_stops_the_table_but_keeps_the_rows_before_it_and_the_other_tables()
    {
        _bed.ExpectError("An item with the same key has already been added");
        _bed.ExpectError("[ReadTextAsset]string/StringConfig_Unit format error,id:1");
        var bundle = AssetBundleModule.LoadedBundles["lua_config_string.stage3d.en"];
        var asset = (TextAsset)bundle.GetAsset("StringConfig_Unit.json", null)!;
        var broken = "{\"id\": [1, 2, 1, 3], \"string\": [\"a\", \"b\", \"c\", \"d\"]}"u8.ToArray();
        // The bytes must be swapped before Instance is used, since the service reads its tables
        // from the asset. Of ids 1, 2, 1, 3 the third row repeats 1, so "a" and "b" stay and the
        // row with id 3 is never added.
        typeof(TextAsset).GetField("_bytes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(asset, broken);
        var service = LanguageService.Instance;
        Assert.Equal(["a", "b"], service.StringsByFile[TextType.UNIT].Values);
        Assert.Contains("[ReadTextAsset]string/StringConfig_Unit format error,id:1", _bed.Errors);
        Assert.Equal("Sword", service.GetFromFile(TextType.ITEM, 0));
    }

    /// <summary>
    /// The name is logged as invalid yet becomes the default that the next service starts with.
    /// Clear doesn't empty the old object, which still answers from its tables.
    /// </summary>
    [Fact]
    public void An_unknown_language_is_logged_and_still_taken_and_Clear_reads_the_tables_again()
    {
        _bed.ExpectError("Invalid Language Klingon");
        var old = LanguageService.Instance;
        old.Language = "Klingon";
        Assert.Contains("Invalid Language Klingon", _bed.Errors);
        Assert.Equal("Klingon", LanguageService.Default);
        LanguageService.Clear();
        Assert.NotSame(old, LanguageService.Instance);
        Assert.Equal("Klingon", LanguageService.Instance.Language);
        Assert.Equal("Sword", old.GetFromFile(TextType.ITEM, 0));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "OK")]
    public void A_language_text_shows_its_text_when_it_starts(int id, string? shown)
    {
        string? text = null;
        // ApplyText receives the text to show, so capturing it here avoids needing a real text
        // component. It isn't called for id -1, which leaves the variable null.
        LanguageText.ApplyText = (_, t) => text = t;
        var label = new GameObject("Label").AddComponent<LanguageText>();
        label.ID = id;
        label.Type = TextType.INTERFACE;
        // ID and Type have to be set before this step, in which the component starts and looks up
        // its text.
        _bed.Loop.Step();
        Assert.Equal(shown, text);
    }
}

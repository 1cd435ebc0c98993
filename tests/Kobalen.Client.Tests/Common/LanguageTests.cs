/*
 * Checks how LanguageMgr picks a language and its variant code, and how StringConst uses that code
 * to find built-in texts. The manager compares the device language with an ordered list of
 * supported names and falls back to the first entry; a saved language can override the result
 * later. Most manager tests build their own instance with a fixed device language. The StringConst
 * tests go through the static LanguageMgr.Instance or pass the variant directly.
 */
using System.Text.RegularExpressions;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

[Collection(GlobalStateCollection.Name)]
public class LanguageMgrTests
{
    /// <summary>
    /// The device language comes in as a function, so results don't depend on the machine. The
    /// order of names matters because the first one is the fallback.
    /// </summary>
    private static LanguageMgr Make(SystemLanguage device, params string[] names) => new(names, () => device);

    [Theory]
    [InlineData(SystemLanguage.German, "German", "de")]
    [InlineData(SystemLanguage.Japanese, "English", "en")]
    public void Device_language_wins_when_supported_else_the_first(SystemLanguage device, string name, string variant)
    {
        var mgr = Make(device, "English", "German");
        Assert.Equal(name, mgr.LanguageName);
        Assert.Equal(variant, mgr.Variant);
    }

    /// <summary>
    /// Without a device function the manager reads the current UI culture. German stands second in
    /// the list, so "de" can't come from the fallback. The culture is put back even if the
    /// assertion fails.
    /// </summary>
    [Fact]
    public void German_culture_is_read_from_the_device()
    {
        var old = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("de", new LanguageMgr(["English", "German"]).Variant);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = old;
        }
    }

    /// <summary>
    /// ChineseSimplified isn't in the list, but the "Chinese" entry accepts it and gives "bt2", not
    /// "cn". English comes first, so a plain fallback would have given "en".
    /// </summary>
    [Fact]
    public void Simplified_chinese_device_takes_plain_chinese()
    {
        var mgr = Make(SystemLanguage.ChineseSimplified, "English", "Chinese");
        Assert.Equal("Chinese", mgr.LanguageName);
        Assert.Equal("bt2", mgr.Variant);
    }

    /// <summary>
    /// An unknown name keeps its place as null, so English stays at index 1. French isn't supported
    /// and the first entry is empty, which leads to Chinese although the list doesn't contain it,
    /// as the -1 shows.
    /// </summary>
    [Fact]
    public void Misspelt_first_name_leaves_an_empty_position_and_falls_back_to_chinese()
    {
        using var log = new LogCapture();
        var mgr = Make(SystemLanguage.French, "Engish", "English");
        Assert.Single(log.Errors, e => e == LanguageMgr.UnsupportedLanguageMessage + "Engish");
        Assert.Null(mgr.SupportList![0]);
        Assert.Equal("Chinese", mgr.LanguageName);
        Assert.Equal(1, mgr.IsSupport(SystemLanguage.English));
        Assert.Equal(-1, mgr.IsSupport(SystemLanguage.Chinese));
    }

    /// <summary>
    /// The new list English, French has no German, yet German stays current. The current language
    /// may therefore be missing from SupportList. IsSupport gives a position, so 0 means supported
    /// and only a negative number means not.
    /// </summary>
    [Fact]
    public void Unforced_support_without_the_device_language_keeps_the_current_one()
    {
        var mgr = Make(SystemLanguage.German, "German");
        mgr.SetSupport(["English", "French"]);
        Assert.Equal(2, mgr.SupportList!.Length);
        Assert.Equal("German", mgr.LanguageName);
        mgr.SetSupport(["English", "German"]);
        Assert.Equal("German", mgr.LanguageName);
        Assert.Equal(0, Make(SystemLanguage.German, "German").IsSupport(SystemLanguage.German));
    }

    /// <summary>
    /// A saved language isn't held to the support list: ChineseTraditional is taken though only
    /// English is supported. Setting it again logs nothing, and an unknown name is logged and
    /// leaves "tw" in place.
    /// </summary>
    [Fact]
    public void Saved_language_may_be_any_row_and_unknown_names_are_logged()
    {
        using var log = new LogCapture();
        var mgr = Make(SystemLanguage.English, "English");
        mgr.SetSavedLanguage("ChineseTraditional");
        Assert.Equal("tw", mgr.Variant);
        var before = log.Messages.Count;
        mgr.SetSavedLanguage("ChineseTraditional");
        Assert.Equal(before, log.Messages.Count);
        mgr.SetSavedLanguage("Klingon");
        Assert.Equal("tw", mgr.Variant);
        Assert.Contains(LanguageMgr.UnknownLanguageMessage + "Klingon", log.Errors);
    }

    /// <summary>
    /// FindVariant gives null for a name it doesn't know, while GetUnusedVariant raises. Leaving
    /// out "en" gives the eight other codes.
    /// </summary>
    [Fact]
    public void Variants_by_name()
    {
        var mgr = Make(SystemLanguage.English, "English");
        Assert.Equal("cn", mgr.FindVariant("ChineseSimplified"));
        Assert.Null(mgr.FindVariant("Japanese"));
        Assert.True(mgr.GetUnusedVariant("English").SetEquals(["bt2", "cn", "tw", "de", "kr", "th", "fr", "vi"]));
        Assert.Equal(8, mgr.GetUnusedVariant("English").Count);
        Assert.DoesNotContain("en", mgr.GetUnusedVariant("English"));
        Assert.ThrowsAny<Exception>(() => mgr.GetUnusedVariant("Japanese"));
    }

    /// <summary>
    /// Current may be null while Variant still gives a code, so code that reads Current has to
    /// allow for null.
    /// </summary>
    [Fact]
    public void Empty_support_list_still_gives_a_variant()
    {
        var mgr = new LanguageMgr([], () => SystemLanguage.English);
        Assert.Null(mgr.Current);
        Assert.Equal("bt2", mgr.Variant);
    }
}

[Collection(GlobalStateCollection.Name)]
public class StringConstTests
{
    /// <summary>
    /// "cn" has no entry in LanguageDict, so the English text is used. The warning is written per
    /// lookup and not just once, hence two for two calls.
    /// </summary>
    [Fact]
    public void Simplified_chinese_falls_back_to_english_with_a_warning_each_time()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var mgr = LanguageMgr.Instance;
        // The manager is shared by the whole process, so its language is kept here and set back in
        // the finally block.
        var saved = mgr.LanguageName!;
        try
        {
            mgr.SetSavedLanguage("ChineseSimplified");
            Assert.Equal("CONFIRM", StringConst.GetText(106));
            Assert.Equal("CONFIRM", StringConst.GetText(106));
            Assert.Equal(2, log.Messages.Count(m => m.Type == LogType.Warning && m.Text == "找不到语言配置：cn"));
            mgr.SetSavedLanguage("Chinese");
            Assert.Equal("确定", StringConst.GetText(106));
        }
        finally
        {
            mgr.SetSavedLanguage(saved);
        }
    }

    /// <summary>
    /// The cases come from the dictionary's own keys, so a newly added variant is checked without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Variants => new(StringConst.LanguageDict.Keys);

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_variant_has_the_25_ids_with_the_english_placeholders(string variant)
    {
        var english = StringConst.LanguageDict["en"];
        var texts = StringConst.LanguageDict[variant];
        Assert.Equal(25, texts.Count);
        Assert.Equal(english.Keys.Order(), texts.Keys.Order());
        foreach (var (id, text) in english)
        {
            // Matches {0} as well as forms with a format such as {0:F2}. Sorting lets a
            // translation place its arguments in another order, but the same indexes and formats
            // must occur equally often.
            var placeholders = Regex.Matches(text, @"\{\d(:[^}]*)?\}").Select(m => m.Value).Order();
            Assert.Equal(placeholders, Regex.Matches(texts[id], @"\{\d(:[^}]*)?\}").Select(m => m.Value).Order());
        }
        // Id 112 is in none of the tables, and looking it up gives null rather than an exception.
        Assert.Null(StringConst.GetText(112, variant));
        // The invariant culture fixes the decimal point, so 1.5 reads as 1.50 on every machine.
        Assert.Contains("1.50MB", string.Format(System.Globalization.CultureInfo.InvariantCulture, texts[301], 1.5));
    }

    /// <summary>
    /// The order of the keys is checked too. "cn" is absent, which the fallback to English relies
    /// on.
    /// </summary>
    [Fact]
    public void Eight_variants_and_no_language_type_list()
    {
        Assert.Equal(["bt2", "en", "tw", "kr", "de", "th", "fr", "vi"], StringConst.LanguageDict.Keys);
        Assert.Null(StringConst.CSLanguageTypeList);
    }
}

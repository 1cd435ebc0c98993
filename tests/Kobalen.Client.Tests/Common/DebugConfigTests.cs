/*
 * Tests the configuration readers: debug switches, the constants chunk built from them, package
 * and product lookups, and the review switch. Most tests feed JSON bytes to Load and then query
 * the same object. Some results leave the object: loading debug switches also drives a static
 * update module, the constants builder reads the shared DebugConfig instance, and a product load
 * sets a static flag. Tests that change such state, or the application's identity, put it back
 * before they end where later tests could be affected.
 */
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

/// <summary>
/// Classes in the same collection don't run in parallel, which matters because the update module
/// and other settings are static.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class DebugConfigTests
{
    /// <summary>
    /// Records what a load passes on. The nullable fields stay null until their method is called,
    /// so a test can tell no call from a call with default values.
    /// </summary>
    private sealed class FakeUpdateModule : IUpdateModuleSwitches
    {
        public bool IsIOSSPMode { get; set; }
        public (int, string, string, int)? LoadingImage;
        public bool? Started;

        public void SetLoadingImageState(int type, string url1, string url2, int seconds) => LoadingImage = (type, url1, url2, seconds);

        public void StartPlayLoadingImage(bool isPlay) => Started = isPlay;
    }

    /// <summary>
    /// Uses a fresh object rather than the shared instance, so switches from one test don't reach
    /// another. A refused document fails here at once.
    /// </summary>
    private static DebugConfig Load(string json)
    {
        var config = new DebugConfig();
        Assert.True(config.Load(Encoding.UTF8.GetBytes(json)));
        return config;
    }

    /// <summary>
    /// With nothing loaded, each getter has its own default: the payment level is int.MaxValue, the
    /// replay address is null, but the configuration type and callback are empty text.
    /// </summary>
    [Fact]
    public void Defaults_before_any_file()
    {
        var config = new DebugConfig();
        Assert.Equal(int.MaxValue, config.GetMGPayOpenLevel());
        Assert.Equal(1, config.LoginSceneType());
        Assert.True(config.HasLanguageType());
        Assert.Equal("1", config.GetPayDebugValue());
        Assert.Equal(4, config.GetResLoadingShowNextImgTime());
        Assert.Null(config.BattleReplayIP());
        Assert.Equal("", config.GetConfigType());
        Assert.Equal("", config.GetPayCallbackUrl());
        Assert.False(config.GetResLoadingShowBtnState(out var type, out var url1, out var url2));
        Assert.Equal((0, "", ""), (type, url1, url2));
    }

    /// <summary>
    /// The value is turned to text and must parse as a whole number, so 1 and "1" both open
    /// payment. The texts of true and 1.5 don't parse, and payment stays closed.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("1.5", false)]
    public void Internal_payment_parses_its_text_form(string value, bool open) =>
        Assert.Equal(open, Load($$"""{"internalpay": {{value}}}""").IsOpenInternalPay());

    [Fact]
    public void Converted_and_parsed_readings()
    {
        // The getters differ in how they convert. An unparsable level gives 0, not the
        // int.MaxValue of a missing one; 1.5 is rounded to 2; a number is accepted as the replay
        // address and returned as text.
        var config = Load("""{"pay_debug_flag": true, "mg_pay_open_level": "soon", "gm_view_flag": 1.5, "battle_replay_ip": 127001, "has_language_type": 0}""");
        Assert.True(config.PayDebugFlag());
        Assert.Equal(0, config.GetMGPayOpenLevel());
        Assert.Equal(2, config.GMViewFlag());
        Assert.Equal("127001", config.BattleReplayIP());
        Assert.False(config.HasLanguageType());
    }

    [Fact]
    public void Value_of_the_wrong_kind_logs_and_gives_the_default()
    {
        // These getters don't convert as freely: the number 5 is not accepted as text for the
        // configuration type, and an array can't become a flag. Each failed reading logs one error
        // and falls back to its default.
        var config = Load("""{"login_scene_type": "two", "config_type": 5, "gm_view_flag": [1]}""");
        // Capture begins after the load, so the three errors come from the getters.
        using var log = new LogCapture();
        Assert.Equal(1, config.LoginSceneType());
        Assert.Equal("", config.GetConfigType());
        Assert.Equal(0, config.GMViewFlag());
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("debug.json: ")));
    }

    [Fact]
    public void Review_mode_turns_on_and_stays_on()
    {
        var module = new FakeUpdateModule();
        // The module must be in place before Load, which is what passes the mode on. It is static,
        // so the finally block removes it for later tests.
        DebugConfig.UpdateModule = module;
        try
        {
            var config = Load("""{"config_type": "cfg_ios_sp_2"}""");
            Assert.True(module.IsIOSSPMode);
            config.Load(Encoding.UTF8.GetBytes("""{"config_type": "normal"}"""));
            // A later ordinary type doesn't switch the mode off; the load only ever sets it to
            // true here.
            Assert.True(module.IsIOSSPMode);
        }
        finally
        {
            DebugConfig.UpdateModule = null;
        }
    }

    [Fact]
    public void Loading_pictures_start_even_without_a_button_type()
    {
        var module = new FakeUpdateModule();
        DebugConfig.UpdateModule = module;
        try
        {
            Load("""{"Res_loading_show_img_type": 1, "Res_loading_show_next_img_time": 6}""");
            // The button type and both addresses are missing from the document and arrive as 0 and
            // empty text, while the time of 6 is passed through.
            Assert.Equal((0, "", "", 6), module.LoadingImage);
            // Assert.False also fails on null, so this proves that StartPlayLoadingImage was
            // called, with false.
            Assert.False(module.Started);
        }
        finally
        {
            DebugConfig.UpdateModule = null;
        }
    }

    [Fact]
    public void Pay_callback_takes_the_last_match_and_keeps_it()
    {
        using var folders = new AppFolders();
        // The match is on sdk 0 and channel 520000, and an id may be a number or text. The first
        // and last entries both match and the last one wins; the entry with a null channel is
        // passed over.
        var config = Load("""
            {"channels": [
              {"sdk_id": 0, "channel_id": 520000, "pay_callback_url": "http://first/"},
              {"sdk_id": 0, "channel_id": 1, "pay_callback_url": "http://other/"},
              {"sdk_id": 0, "channel_id": null, "pay_callback_url": "http://null/"},
              {"sdk_id": "0", "channel_id": 520000, "pay_callback_url": "http://second/"}]}
            """);
        Assert.Equal("http://second/", config.GetPayCallbackUrl());
        // Neither an empty channel list nor Clear drops the address once it has been found.
        config.Load(Encoding.UTF8.GetBytes("""{"channels": []}"""));
        config.Clear();
        Assert.Equal("http://second/", config.GetPayCallbackUrl());
    }

    [Fact]
    public void Null_document_is_reported_and_keeps_the_previous_switches()
    {
        var config = Load("""{"log_view_flag": 3}""");
        // A JSON null counts as loaded and becomes the stored text, but the switches keep their
        // values. An array is refused and leaves the stored text alone.
        Assert.True(config.Load(Encoding.UTF8.GetBytes("null")));
        Assert.Equal(3, config.LogViewFlag());
        Assert.False(config.Load(Encoding.UTF8.GetBytes("[1, 2]")));
        Assert.Equal("null", config.ConfigStr);
    }
}

[Collection(GlobalStateCollection.Name)]
public class ClientConstBuilderTests
{
    /// <summary>
    /// Loads into the shared instance, because the builder takes no configuration argument. The
    /// final line break is cut before splitting; otherwise the array would end in an empty element
    /// and the line counts would be one too high.
    /// </summary>
    private static string[] Chunk(string debugJson)
    {
        Assert.True(DebugConfig.Instance.Load(Encoding.UTF8.GetBytes(debugJson)));
        var text = ClientConstBuilder.SetClientConst().ToString();
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    [Fact]
    public void Without_internal_payment_the_chunk_has_sixteen_lines()
    {
        using var log = new LogCapture();
        var lines = Chunk("{}");
        Assert.Equal(16, lines.Length);
        Assert.Equal("GM_GAMECLIENT = false", lines[6]);
        Assert.DoesNotContain(lines, l => l.Contains("INTERNAL_PAY"));
        Assert.Equal("MODULE_GAMECLIENT = true", lines[0]);
        Assert.Equal("USE_REIVEW_2D3DUI_COEXIST_MODE = true", lines[5]);
        Assert.Equal("VERSION_2_0_4_OR_NEWER = true", lines[^1]);
        Assert.Contains(ClientConstBuilder.VersionLogLine, log.Texts);
    }

    [Fact]
    public void Server_flags_add_gm_and_internal_payment()
    {
        // The payment line is inserted at index 7, so the oversea line moves to index 8 and the
        // total rises from 16 to 17.
        var lines = Chunk("""{"gm_view_flag": 1, "internalpay": "1"}""");
        Assert.Equal(17, lines.Length);
        Assert.Equal("GM_GAMECLIENT = true", lines[6]);
        Assert.Equal("INTERNAL_PAY = true", lines[7]);
        Assert.Equal("GAMECLIENT_OVERSEA = false", lines[8]);
        // Empties the flags in the shared instance, which would otherwise stay set for later
        // tests.
        DebugConfig.Instance.Load(Encoding.UTF8.GetBytes("{}"));
    }
}

[Collection(GlobalStateCollection.Name)]
public class PackageAndProductConfigTests
{
    /// <summary>
    /// The upper-case key in the second group is not recognised, so two groups are loaded. It lists
    /// the versioned name before the third group does, so a lookup that accepted it would return
    /// another address.
    /// </summary>
    private const string Packages = """
        [{"surl": "http://bare/", "ids": ["com.kobalen.game"]},
         {"SURL": "http://caps/", "ids": ["com.kobalen.game@57"]},
         {"surl": "http://coded/", "ids": ["com.kobalen.game@57", "other"]}]
        """;

    [Theory]
    [InlineData("com.kobalen.game", "1.0.0.57", "http://coded/")]
    [InlineData("com.kobalen.game", "1.0.0.58", "http://bare/")]
    [InlineData("com.unknown", "1.0.0.57", null)]
    public void The_running_packages_versioned_name_is_preferred(string identifier, string version, string? url)
    {
        // Identifier and version are static, so they are saved here and restored even when an
        // assertion fails.
        var (oldIdentifier, oldVersion) = (Application.identifier, Application.version);
        try
        {
            Application.identifier = identifier;
            Application.version = version;
            var config = new EnhancedPackageConfig();
            Assert.True(config.Load(Encoding.UTF8.GetBytes(Packages)));
            Assert.Equal(2, config.Groups.Count);
            Assert.Equal(url, config.FindProductPackage()?.productUrl);
        }
        finally
        {
            (Application.identifier, Application.version) = (oldIdentifier, oldVersion);
        }
    }

    /// <summary>
    /// Refused shapes: a root that isn't an array, a group that isn't an object, and a group
    /// without ids.
    /// </summary>
    [Theory]
    [InlineData("""{"a": 1}""")]
    [InlineData("""[1]""")]
    [InlineData("""[{"surl": "x"}]""")]
    public void Package_configuration_of_the_wrong_shape_fails(string json)
    {
        using var log = new LogCapture();
        Assert.False(new EnhancedPackageConfig().Load(Encoding.UTF8.GetBytes(json)));
    }

    [Fact]
    public void Product_ids_pass_through_without_a_mapping()
    {
        var config = new ProductConfig();
        Assert.Equal("item", config.GetProductId("item"));
        Assert.True(config.Load(Encoding.UTF8.GetBytes("""{"gem": "store.gem", "empty": ""}""")));
        Assert.True(ProductConfig.hasSeverConfig);
        Assert.Equal("store.gem", config.GetProductId("gem"));
        // An empty mapping counts as none, so the id itself comes back, as it does before any
        // load.
        Assert.Equal("empty", config.GetProductId("empty"));
        using var log = new LogCapture();
        Assert.False(config.Load(Encoding.UTF8.GetBytes("{bad")));
        // The static flag follows the latest load, so malformed JSON turns it off again.
        Assert.False(ProductConfig.hasSeverConfig);
    }

    /// <summary>
    /// Channels match by their block of 10000: 520000 and 529999 both divide to 52, while 530000
    /// gives 53. With channel -1 the package name decides.
    /// </summary>
    [Theory]
    [InlineData(520000, "", true)]
    [InlineData(529999, "", true)]
    [InlineData(530000, "", false)]
    [InlineData(-1, "", false)]
    [InlineData(-1, "com.pkg", true)]
    public void Review_switch_by_main_channel_or_package(int channel, string package, bool matches)
    {
        var config = new GlobalConfigMgr();
        Assert.True(config.Load(Encoding.UTF8.GetBytes("""
            {"other": 1, "sdksetreview": [
              {"channel_type": 0, "channels": [520000], "switch_name": "main"},
              {"channel_type": 1, "channels": [520001], "packages": ["com.pkg"], "switch_name": "pkg"}]}
            """)));
        Assert.Equal(matches, config.CheckNeedSwitchReview(channel, package, out var name));
        Assert.Equal(!matches ? "" : channel >= 0 ? "main" : "pkg", name);
        // JSON whole numbers are read as long, hence 1L.
        Assert.Equal(1L, config.Global!["other"]);
    }
}

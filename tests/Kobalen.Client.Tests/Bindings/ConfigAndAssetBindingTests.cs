/*
 * Runs the client's static services from Lua and compares what scripts see with the same values
 * read natively. It covers language settings, bundled Lua chunks and configuration, pooled
 * objects, stored preferences, the client configuration, text ciphers and debug switches. Tests
 * that read bundled files call Preload on the bed first; the others need no more than the Lua
 * state. Much of what is touched is static, so the class belongs to the global state collection.
 */
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using ClientInfo = Kobalen.Client.Common.Client;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The configuration, text, cipher, pool and resource classes as scripts reach them, over the sample content.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ConfigAndAssetBindingTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly LuaTestState _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _bed.Dispose();
    }

    [Fact]
    public void A_class_table_reopened_as_a_module_keeps_its_own_members()
    {
        // LanguageMgr is both a class and the holder of the nested Config class. Opening its table
        // again for Config must not wipe the members already there, which the next checks read
        // through the same table.
        _lua.Run("config = LanguageMgr.Config.New() config.Display = 'wide' config.Variant = 'en'");

        Assert.Equal(LanguageMgr.Instance.Variant, _lua.Value("LanguageMgr.Instance.Variant"));
        Assert.Equal(LanguageMgr.Instance.LanguageName, _lua.Value("LanguageMgr.Instance.LanguageName"));
        Assert.Equal("en", _lua.Value("LanguageMgr.Instance:FindVariant('English')"));
        // Scripts get the manager through Instance; there is no constructor for them to call.
        Assert.Null(_lua.Value("LanguageMgr.New"));
        var config = Assert.IsType<LanguageMgr.Config>(_lua.Value("config"));
        // The name Variant that the script writes is the native member VariantName.
        Assert.Equal(("wide", "en"), (config.Display, config.VariantName));
        // The delegate constructor and the method that takes such a delegate sit side by side in
        // the PoolCtrl table, so neither may hide the other.
        Assert.Equal(true, _lua.Value("type(GameBase.PoolCtrl.ReleaseFunc) == 'function' and type(GameBase.PoolCtrl.SetReleaseFunc) == 'function'"));
    }

    [Fact]
    public void A_script_reads_lua_chunks_and_configuration_from_the_resident_bundles()
    {
        _bed.Preload();
        var results = _lua.Run("""
            local rm = AppShell.ResourceManager
            local chunk = rm.LoadLuaFile("Base/Game_C")
            return chunk, load(chunk, "Game_C") ~= nil, rm.LoadConfig("string/StringConfig_Interface"),
                rm.LoadFile("normal/CodeRanges"), rm.LoadFile("normal/CodeRanges", ".json"), rm.LoadConfigBytes("normal/Nothing")
            """);

        // The chunk is a byte array natively and a string in Lua, so the bytes are decoded as
        // UTF-8 before they are compared.
        Assert.Equal(Encoding.UTF8.GetString(ResourceManager.LoadLuaFile("Base/Game_C")!), results[0]);
        Assert.Equal(true, results[1]);
        Assert.Contains("Welcome", (string)results[2]!);
        Assert.Equal(ResourceManager.LoadConfig("normal/CodeRanges"), results[3]);
        // LoadFile gives the same text with the ".json" extension as without it.
        Assert.Equal(results[3], results[4]);
        // A missing file is reported in two ways: LoadConfigBytes returns nil, while LoadFile
        // raises a Lua error that names the path.
        Assert.Null(results[5]);
        Assert.Contains("configuration not found: normal/Nothing", _lua.Error("AppShell.ResourceManager.LoadFile('normal/Nothing')"));
    }

    [Fact]
    public void A_pooled_object_gives_itself_back_through_the_script_release_function()
    {
        // The holder table is passed with the function and arrives as self, which is how the
        // callback can leave the released object's name in it. Release calls the function and
        // afterwards the controller no longer counts as initialised.
        _lua.Run("""
            holder = {}
            copy = Kobalen.Engine.GameObject.New("copy")
            ctrl = copy:AddComponent(GameBase.PoolCtrl)
            ctrl:SetReleaseFunc(GameBase.PoolCtrl.ReleaseFunc(function(self, obj) self.got = obj.name return true end, holder))
            ctrl:Initialize()
            ready = ctrl:IsInitialized()
            ctrl:Release()
            """);

        Assert.Equal(true, _lua.Value("ready"));
        Assert.Equal("copy", _lua.Value("holder.got"));
        Assert.Equal(false, _lua.Value("ctrl:IsInitialized()"));
    }

    [Fact]
    public void Stored_values_round_trip_through_the_script_interface()
    {
        var results = _lua.Run("""
            PlayerPrefsX.Set("score", 42)
            PlayerPrefsX.Set("name", "Ana")
            PlayerPrefsX.Set("seen", true)
            PlayerPrefsX.SaveNowTickByKey("day")
            local before = PlayerPrefsX.HasKey("score")
            PlayerPrefsX.DeleteKey("score")
            return before, PlayerPrefsX.HasKey("score"), PlayerPrefsX.Get("score"), PlayerPrefsX.Get("name"),
                PlayerPrefsX.Get("seen"), math.type(PlayerPrefsX.Get("day")), PlayerPrefsX.ChecIsNewDayByKey("day")
            """);

        // A deleted key reads as nil. The tick saved under "day" comes back as a Lua integer, and
        // as it was stored a moment earlier the new-day check gives false.
        Assert.Equal(new object?[] { true, false, null, "Ana", true, "integer", false }, results);
        // Strings are stored with their quotation marks, and Get takes them off again. Code that
        // reads PlayerPrefs directly sees the quoted form.
        Assert.Equal("\"Ana\"", PlayerPrefs.GetString("name"));
    }

    [Fact]
    public void The_key_fields_of_the_client_configuration_cannot_be_written_from_scripts()
    {
        // Read before the attempts, so that the later comparison shows that a refused write left
        // the value as it was.
        var key = ClientInfo.Client_Config.FileDESEncryptorKey;

        Assert.Contains("read-only", _lua.Error("Client.Client_Config.FileDESEncryptorKey = 'S29iYWxlbkRlZmF1bHRUcmlwbGVERVMh'"));
        foreach (var field in new[] { "XORKey = 1", "DESKey = 'x'", "FileDESEncryptorIV = 'x'" })
            Assert.Contains("read-only", _lua.Error("Client.Client_Config." + field));
        Assert.Equal(key, ClientInfo.Client_Config.FileDESEncryptorKey);
        Assert.Equal(key, _lua.Value("Client.GetFileDESKey()"));
        // Unlike the key fields, LogoText can be written, and the value set through Client_Config
        // is the one that the native Client class returns.
        _lua.Run("Client.Client_Config.LogoText = 'notice'");
        Assert.Equal("notice", ClientInfo.LogoText);
        Assert.Equal(ClientInfo.EventStatsAppID, _lua.Value("Client.EventStatsAppID"));
        Assert.Null(_lua.Value("CipherSettings"));
    }

    [Fact]
    public void Text_ciphers_round_trip_from_scripts_with_the_default_and_a_given_key()
    {
        // The round trip is done once with the default key and once with a key pair passed
        // explicitly. Comparing the sealed text with the input rules out a cipher that returns its
        // argument unchanged.
        var results = _lua.Run("""
            local key, iv = DESHelper.GetEncryptorKey(), DESHelper.GetEncryptorIV()
            local sealed = DESHelper.Encryptor("hello", key, iv)
            return DESHelper.Decryptor(DESHelper.Encryptor("hello")), DESHelper.Decryptor(sealed, key, iv), sealed ~= "hello"
            """);

        Assert.Equal(new object?[] { "hello", "hello", true }, results);
    }

    [Fact]
    public void The_out_parameters_of_the_debug_switches_come_back_as_further_results()
    {
        // Clear comes first because the instance is shared and could hold earlier switches. A nil
        // stands in for each out parameter, and the results are the method's own return value
        // followed by the three out values in their declared order.
        var results = _lua.Run("DebugConfig.Instance:Clear() return DebugConfig.Instance:GetResLoadingShowBtnState(nil, nil, nil)");

        Assert.Equal(new object?[] { false, 0L, "", "" }, results);
    }
}

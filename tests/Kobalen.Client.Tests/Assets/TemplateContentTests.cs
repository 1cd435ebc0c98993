/*
 * Loads templates from the sample bundles and checks the object trees built from them: their
 * components, their inner references and the assets they take from other bundles. Each test
 * preloads the bed, gets the prototype through LoadTemplate and compares references by identity
 * with what the loaded bundles return, so an equal-looking duplicate would fail. Two tests also
 * instantiate the prototype, to see which references a copy shares and which it redirects into its
 * own tree.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Assets;

/// <summary>The sample content's templates as object trees, with asset references resolved through the loaded bundles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TemplateContentTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The callback fills the local while Settle runs the frames, so it is read only afterwards.
    /// IsType fails on null, so a load that finds nothing stops the test here and not at some later
    /// lookup.
    /// </summary>
    private GameObject LoadTemplate(string name)
    {
        GameObject? template = null;
        _bed.Module.LoadPrefabAsync(name, o => template = o, "");
        _bed.Settle();
        return Assert.IsType<GameObject>(template);
    }

    /// <summary>
    /// A lazy query: it goes through the log again at each use and so includes warnings written up
    /// to that moment.
    /// </summary>
    private IEnumerable<string> Warnings => _bed.Logs.Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Text);

    [Fact]
    public void A_template_is_an_object_tree_whose_references_come_from_its_loaded_dependencies()
    {
        _bed.Preload();
        var template = LoadTemplate("Effect_Hit");
        Assert.NotNull(template.GetComponent<ParticleSystem>());
        var flash = template.transform.Find("Flash")!.gameObject;
        var material = Assert.Single(flash.GetComponent<MeshRenderer>()!.sharedMaterials);
        Assert.Same(AssetBundleModule.LoadedBundles["prefab/common.stage3d"].GetAsset("Shared_Material.mat", typeof(Material)), material);
        Assert.DoesNotContain(Warnings, w => w.Contains("not found"));
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        // A copy shares its materials with the prototype, so both trees point at the one asset
        // held by the bundle.
        Assert.Same(material, copy.transform.Find("Flash")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
    }

    /// <summary>
    /// One template name serves both languages; the bed's language, set before Preload, decides
    /// which bundle it comes from, such as ui/panel.stage3d.en for "en". The icons bundle carries
    /// no language ending, so the sprite must resolve through it in either case.
    /// </summary>
    [Theory]
    [InlineData("en", "Sign in")]
    [InlineData("bt2", "登入")]
    public void A_template_of_a_variant_pair_comes_from_the_language_variant_with_its_sprites(string language, string title)
    {
        _bed.Language = language;
        _bed.Preload();
        var panel = LoadTemplate("UI_ServerList_Panel");
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("ui/panel.stage3d." + language));
        Assert.Equal(title, panel.transform.Find("Title")!.GetComponent<Text>()!.text);
        var sprite = panel.transform.Find("ServerItem")!.GetComponent<Image>()!.sprite;
        Assert.NotNull(sprite);
        Assert.Same(AssetBundleModule.LoadedBundles["ui/icons.stage3d"].GetAsset("icon_sword", typeof(Sprite)), sprite);
        var helper = panel.transform.Find("ServerList")!.GetComponent<PrefabHelper>()!;
        Assert.True(helper.hasGrid);
        Assert.Same(panel.transform.Find("ServerItem")!.gameObject, helper.prefabObj);
    }

    [Fact]
    public void A_copy_of_the_panel_fills_its_server_list_from_the_inner_item_template()
    {
        _bed.Preload();
        var panel = EngineObject.Instantiate(LoadTemplate("UI_ServerList_Panel"));
        var list = panel.transform.Find("ServerList")!;
        var helper = list.GetComponent<PrefabHelper>()!;
        // The copy's helper names the copy's own inner template, not the prototype's.
        Assert.Same(panel.transform.Find("ServerItem")!.gameObject, helper.prefabObj);
        helper.CheckAndCreateObjs(4);
        Assert.Equal(4, list.childCount);
        // Four items at a step of 70, less the 10 that would follow the last one, give a height of
        // 270.
        Assert.Equal(4 * 70f - 10f, ((RectTransform)list).sizeDelta.Y);
        var sprite = helper.prefabObj!.GetComponent<Image>()!.sprite;
        Assert.All(Enumerable.Range(0, 4).Select(i => list.GetChild(i)), item =>
        {
            Assert.True(item.gameObject.activeInHierarchy);
            Assert.Same(sprite, item.GetComponent<Image>()!.sprite);
            Assert.NotNull(item.Find("Label"));
        });
    }

    /// <summary>
    /// Resolving goes by the bundles the module holds, not by those the engine has open, so the
    /// same request gives null before LoadTemplate and the material after it.
    /// </summary>
    [Fact]
    public void A_reference_resolves_only_through_bundles_the_module_has_loaded()
    {
        _bed.Preload();
        Assert.Equal(AssetBundleModule.ResolveReferencedAsset, ObjectTreeJson.AssetResolver);
        // The engine has the bundle open, but the module does not hold it: the reference stays empty.
        var open = AssetBundle.LoadFromFile(Path.Combine(_bed.Folders.Content, Application.platformName, "prefab/common.stage3d"))!;
        try
        {
            Assert.Null(AssetBundleModule.ResolveReferencedAsset("prefab/common", "Shared_Material.mat", typeof(Material)));
        }
        finally
        {
            // Closed before LoadTemplate, so that the bundle found from then on is the one the
            // module loads itself.
            open.Unload(true);
        }
        LoadTemplate("Effect_Hit");
        Assert.NotNull(AssetBundleModule.ResolveReferencedAsset("prefab/common", "Shared_Material.mat", typeof(Material)));
        // The bundle name works with or without its .stage3d ending. With the bundle loaded, a
        // wrong type or an unknown asset name still gives null and not an exception.
        Assert.NotNull(AssetBundleModule.ResolveReferencedAsset("prefab/common.stage3d", "Shared_Material.mat", typeof(Material)));
        Assert.Null(AssetBundleModule.ResolveReferencedAsset("prefab/common", "Shared_Material.mat", typeof(Texture2D)));
        Assert.Null(AssetBundleModule.ResolveReferencedAsset("prefab/common", "Missing.mat", typeof(Material)));
    }
}

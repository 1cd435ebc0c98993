/*
 * Tests how a loaded bundle records who holds it and when the last holder is gone. Each test opens
 * a bundle file from the test bed, wraps it in a LoadedAB with a first holder and an unload type,
 * then adds and removes holders and reads DependenciesBy, RootCount and the logged errors. The
 * unload type decides how holds are treated, so the tests go through the types in turn. Errors
 * that a test provokes are announced with ExpectError before the step that logs them.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class LoadedABTests : IDisposable
{
    private const string Root = AssetBundleModule.RootReference;
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Bundles lie in a folder named after the platform. The result is taken as non-null, so a
    /// misspelt name shows up only later, in the LoadedAB under test.
    /// </summary>
    private AssetBundle Open(string name) =>
        AssetBundle.LoadFromFile(Path.Combine(_bed.Folders.Content, Application.platformName, name))!;

    [Fact]
    public void Root_holds_are_counted_and_other_holders_keep_the_bundle()
    {
        // The constructor's holder already counts as one root hold and the next line makes it 2,
        // yet the tag is listed once. Releases go 2, 1, 0, and the tag leaves the list only at 0.
        var loaded = new LoadedAB(Open("ui/icons.stage3d"), Root, LoadedABType.UNLOAD_BY_DEPENDENCES);
        loaded.AddDependenciesBy(Root);
        loaded.AddDependenciesBy("_Pool");
        Assert.Equal([Root, "_Pool"], loaded.DependenciesBy);
        Assert.Equal(2, loaded.RootCount);
        loaded.RemoveDependenciesBy(Root);
        Assert.Equal([Root, "_Pool"], loaded.DependenciesBy);
        loaded.RemoveDependenciesBy(Root);
        Assert.Equal(["_Pool"], loaded.DependenciesBy);
        loaded.RemoveDependenciesBy("_Pool");
        Assert.True(loaded.IsNoDependenciesBy());
    }

    [Fact]
    public void The_same_holder_added_twice_must_be_removed_twice_and_an_unknown_one_is_logged()
    {
        _bed.ExpectError("[RemoveDependecciesBy]no this dependencies by");
        _bed.ExpectError("[AddDependenciesBy]_sDependenciesBy is empty");
        // Ordinary holders have no counter: "a" is entered twice and a removal takes out one
        // entry. Removing the unknown "b" or adding an empty name logs an error and leaves the
        // list as it was.
        var loaded = new LoadedAB(Open("ui/icons.stage3d"), "a", LoadedABType.UNLOAD_BY_DEPENDENCES);
        loaded.AddDependenciesBy("a");
        loaded.RemoveDependenciesBy("a");
        Assert.Equal(["a"], loaded.DependenciesBy);
        loaded.RemoveDependenciesBy("b");
        Assert.Contains("[RemoveDependecciesBy]no this dependencies by, bundle:ui/icons.stage3d, dependencies by:b", _bed.Errors);
        loaded.AddDependenciesBy("");
        Assert.Contains("[AddDependenciesBy]_sDependenciesBy is empty:ui/icons.stage3d", _bed.Errors);
        Assert.Equal(["a"], loaded.DependenciesBy);
    }

    [Fact]
    public void A_root_release_at_count_zero_stays_at_zero_and_logs()
    {
        _bed.ExpectError("[RemoveDependecciesBy]no this dependencies by, bundle:ui/icons.stage3d");
        var loaded = new LoadedAB(Open("ui/icons.stage3d"), "x", LoadedABType.UNLOAD_BY_DEPENDENCES);
        // The count must stop at 0. If it fell to -1, the next hold would only bring it back to 0
        // and the bundle would look unheld while in use.
        loaded.RemoveDependenciesBy(Root);
        Assert.Equal(0, loaded.RootCount);
        Assert.Contains(_bed.Errors, e => e.StartsWith("[RemoveDependecciesBy]no this dependencies by"));
        // The next real hold is one hold, released by one release.
        loaded.AddDependenciesBy(Root);
        Assert.Equal(1, loaded.RootCount);
        loaded.RemoveDependenciesBy(Root);
        Assert.Equal(["x"], loaded.DependenciesBy);
    }

    [Fact]
    public void A_sprite_bundle_keeps_its_root_hold_until_the_scene_long_hold_ends()
    {
        // This type adds a root hold of its own behind the given holder. An ordinary root release
        // does not end it; RemoveRootReference does, and it also turns the type into
        // UNLOAD_BY_DEPENDENCES.
        var loaded = new LoadedAB(Open("ui/icons.stage3d"), "x", LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE);
        Assert.Equal(["x", Root], loaded.DependenciesBy);
        loaded.RemoveDependenciesBy("x");
        loaded.RemoveDependenciesBy(Root);
        Assert.Equal([Root], loaded.DependenciesBy);
        loaded.RemoveRootReference();
        Assert.True(loaded.IsNoDependenciesBy());
        Assert.Equal(LoadedABType.UNLOAD_BY_DEPENDENCES, loaded.Type);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void Resident_bundles_ignore_every_hold()
    {
        // Not even the constructor's holder is recorded, and removing a stranger logs nothing,
        // unlike for the other types.
        var loaded = new LoadedAB(Open("se.stage3d"), Root, LoadedABType.RESIDENT);
        loaded.AddDependenciesBy("a");
        loaded.RemoveDependenciesBy("b");
        Assert.Empty(loaded.DependenciesBy);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void Assets_are_cached_by_lower_case_name_and_a_cached_async_request_answers_at_once()
    {
        var loaded = new LoadedAB(Open("lua_base.stage3d"), Root, LoadedABType.UNLOAD_BY_DEPENDENCES);
        var first = loaded.GetAsset("Game_C.lua", null);
        Assert.IsType<TextAsset>(first);
        Assert.Same(first, loaded.GetAsset("GAME_C.LUA", null));
        Assert.Null(loaded.GetAsset("missing.lua", null));
        object? answer = null;
        // The callback runs before the call returns, and the null result means there is no request
        // to wait for. That is why the answer can be checked without stepping the loop.
        Assert.Null(loaded.GetAssetAsync("game_c.lua", o => answer = o, null));
        Assert.Same(first, answer);
    }
}

namespace Kobalen.ContentBuilder.Tests;

/// <summary>
/// The tests that open built bundles: open bundles are process-wide, and a test's clean-up unloads every one of
/// them, so these tests run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LoadedBundlesCollection
{
    public const string Name = "Loaded bundles";
}

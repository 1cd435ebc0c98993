namespace Kobalen.Client.UI;

/// <summary>One row of a UI configuration table: an id and the bundle and asset it names.</summary>
public sealed class UIABConfigClass
{
    public UIABConfigClass(int id, string abName, string assetName)
    {
        ID = id;
        ABName = abName;
        AssetName = assetName;
    }

    public int ID { get; }

    public string ABName { get; }

    public string AssetName { get; }
}

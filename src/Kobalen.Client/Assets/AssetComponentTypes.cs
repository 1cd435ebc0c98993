using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>Registers the components of this folder that templates carry, with their authored fields.</summary>
public static class AssetComponentTypes
{
    public static void Register() =>
        ComponentTypes.Register<PrefabHelper>(nameof(PrefabHelper), () => new PrefabHelper())
            .Field("prefabObj", h => h.prefabObj, (h, v) => h.prefabObj = v)
            .Field("hasGrid", h => h.hasGrid, (h, v) => h.hasGrid = v);
}

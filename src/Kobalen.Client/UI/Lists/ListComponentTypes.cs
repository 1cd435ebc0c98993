using System.Runtime.CompilerServices;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>Registers the list components and the fields templates may set, when the client is loaded.</summary>
internal static class ListComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ScrollRectFields.Of(ComponentTypes.Register<ReScrollRect>(nameof(ReScrollRect), () => new ReScrollRect()));
        ComponentTypes.Register<UIDiffSizeWarpContent>(nameof(UIDiffSizeWarpContent), () => new UIDiffSizeWarpContent())
            .Field("layout", l => l.layout, (l, v) => l.layout = v)
            .Field("spacing", l => l.spacing, (l, v) => l.spacing = v)
            .Field("needMoveTop", l => l.needMoveTop, (l, v) => l.needMoveTop = v)
            .Field("itemPrefab", l => l.itemPrefab, (l, v) => l.itemPrefab = v)
            .Field("alignment", l => l.alignment, (l, v) => l.alignment = v);
        ComponentTypes.Register<DiffSizeContentItem>(nameof(DiffSizeContentItem), () => new DiffSizeContentItem())
            .Field("text", i => i.text, (i, v) => i.text = v);
    }
}

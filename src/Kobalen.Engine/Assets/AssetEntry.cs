using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// One line of a container's table of contents: the asset's name as written (path-like names allowed, compared
/// case-insensitively), its kind, where its bytes are stored, and kind-specific settings.
/// </summary>
/// <param name="Name">Name as written, with "/" between path segments, e.g. "Icons/Icon_A.png".</param>
/// <param name="Kind">Kind name, one of <see cref="AssetKinds"/> or a kind registered later.</param>
/// <param name="Data">Where the bytes are: an entry of the bundle's zip or a file below the resources folder; null for kinds made from other assets (sprites).</param>
/// <param name="Settings">Kind-specific settings (a sprite's texture and rectangle), or null.</param>
public sealed record AssetEntry(string Name, string Kind, string? Data, JsonObject? Settings = null);

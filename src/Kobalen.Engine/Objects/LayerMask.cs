namespace Kobalen.Engine;

/// <summary>
/// A set of layers as bits (bit n = layer n), and the table of layer names. The engine's layers are 0
/// "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI"; the game's own follow from 8.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "UI2";
        s_names[9] = "UIRT";
        s_names[10] = "Character";
        s_names[11] = "ShadowCaster";
        s_names[12] = "SceneObstacle";
        s_names[13] = "Bubble3DUI";
    }

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < s_names.Length; i++)
            if (s_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether a layer is in this mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => value.ToString();
}

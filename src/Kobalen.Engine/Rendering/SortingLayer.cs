namespace Kobalen.Engine;

/// <summary>
/// The sorting layers renderers and canvases are ordered by, back to front: "Default" unless
/// <see cref="SetLayers"/> names others. A name that is not in the table sorts as "Default".
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static string[] s_names = [DefaultName];

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> layers => s_names;

    /// <summary>Replaces the table; "Default" is put first when the names lack it.</summary>
    public static void SetLayers(params string[] names) =>
        s_names = names.Contains(DefaultName, StringComparer.Ordinal) ? (string[])names.Clone() : [DefaultName, .. names];

    /// <summary>The layer's place in the back-to-front order, relative to "Default" (0).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        int index = name is null ? -1 : Array.IndexOf(s_names, name);
        int defaultIndex = Array.IndexOf(s_names, DefaultName);
        return index < 0 ? 0 : index - defaultIndex;
    }
}

using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Global shader values: set once, read by every program that declares a property of that name (a material's
/// or a property block's own value of the name comes first). Main thread; every new loop starts without any.
/// </summary>
public sealed partial class Shader
{
    static Shader() => StaticRegistries.Register(ResetGlobals);

    private static readonly Dictionary<string, float> s_globalFloats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> s_globalVectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture?> s_globalTextures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Matrix4x4> s_globalMatrices = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float[]> s_globalFloatArrays = new(StringComparer.Ordinal);

    public static void SetGlobalFloat(string name, float value) => s_globalFloats[name] = value;

    public static float GetGlobalFloat(string name) => s_globalFloats.GetValueOrDefault(name);

    public static void SetGlobalVector(string name, Vector4 value) => s_globalVectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => s_globalVectors.GetValueOrDefault(name);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));

    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetGlobalTexture(string name, Texture? value) => s_globalTextures[name] = value;

    public static Texture? GetGlobalTexture(string name) => s_globalTextures.GetValueOrDefault(name);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => s_globalMatrices[name] = value;

    /// <summary>The global matrix of that name; identity when none was set.</summary>
    public static Matrix4x4 GetGlobalMatrix(string name) => s_globalMatrices.TryGetValue(name, out var value) ? value : Matrix4x4.Identity;

    /// <summary>Stores a copy of the values.</summary>
    public static void SetGlobalFloatArray(string name, float[] values) => s_globalFloatArrays[name] = (float[])values.Clone();

    /// <summary>A copy of the global float array of that name, or null when none was set.</summary>
    public static float[]? GetGlobalFloatArray(string name) =>
        s_globalFloatArrays.TryGetValue(name, out var values) ? (float[])values.Clone() : null;

    /// <summary>The global value of a name for a program's property, by kind; false when none was set.</summary>
    internal static bool TryGetGlobal(string name, out float value) => s_globalFloats.TryGetValue(name, out value);

    internal static bool TryGetGlobal(string name, out Vector4 value)
    {
        if (s_globalVectors.TryGetValue(name, out value)) return true;
        if (s_globalFloatArrays.TryGetValue(name, out var array))
        {
            value = new Vector4(array.Length > 0 ? array[0] : 0f, array.Length > 1 ? array[1] : 0f, array.Length > 2 ? array[2] : 0f, array.Length > 3 ? array[3] : 0f);
            return true;
        }
        return false;
    }

    internal static bool TryGetGlobal(string name, out Texture? value) => s_globalTextures.TryGetValue(name, out value);

    internal static bool TryGetGlobal(string name, out Matrix4x4 value) => s_globalMatrices.TryGetValue(name, out value);

    internal static void ResetGlobals()
    {
        s_globalFloats.Clear();
        s_globalVectors.Clear();
        s_globalTextures.Clear();
        s_globalMatrices.Clear();
        s_globalFloatArrays.Clear();
        globalMaximumLOD = int.MaxValue;
    }
}

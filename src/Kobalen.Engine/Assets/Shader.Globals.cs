using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Global shader values: set once, read by every shader that declares them.</summary>
public sealed partial class Shader
{
    private static readonly Dictionary<string, Matrix4x4> GlobalMatrices = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float[]> GlobalFloatArrays = new(StringComparer.Ordinal);

    public static void SetGlobalMatrix(string name, Matrix4x4 value)
    {
        lock (GlobalMatrices) GlobalMatrices[name] = value;
    }

    /// <summary>The global matrix of that name; identity when none was set.</summary>
    public static Matrix4x4 GetGlobalMatrix(string name)
    {
        lock (GlobalMatrices) return GlobalMatrices.TryGetValue(name, out var value) ? value : Matrix4x4.Identity;
    }

    /// <summary>Stores a copy of the values.</summary>
    public static void SetGlobalFloatArray(string name, float[] values)
    {
        lock (GlobalFloatArrays) GlobalFloatArrays[name] = (float[])values.Clone();
    }

    /// <summary>A copy of the global float array of that name, or null when none was set.</summary>
    public static float[]? GetGlobalFloatArray(string name)
    {
        lock (GlobalFloatArrays) return GlobalFloatArrays.TryGetValue(name, out var values) ? (float[])values.Clone() : null;
    }
}

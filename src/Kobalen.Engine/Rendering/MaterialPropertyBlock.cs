/*
 * Holds named floats, vectors, textures and matrices for one renderer, and resolves a drawn
 * property's value from such a block, a material and the global shader values. The setters fill
 * one dictionary per kind, and the static lookups read them back through the internal TryGet
 * methods, which report whether a name was set. The kinds are independent, so one name can hold a
 * float and a vector at once. Names are compared ordinally, so case matters.
 */
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Property values that one renderer draws with over its materials' own, without copying the materials
/// (<see cref="Renderer.SetPropertyBlock"/>). The renderer keeps a copy of the block as it was set.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    /// <summary>
    /// A name set to zero or to a null texture still counts as an entry, so this turns true again
    /// only through Clear.
    /// </summary>
    public bool isEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0 && _matrices.Count == 0;

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        _matrices.Clear();
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>
    /// Colours share the vector dictionary, so SetColor and SetVector on the same name overwrite
    /// each other and either getter reads the result.
    /// </summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.r, value.g, value.b, value.a));

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// A null is stored as an entry, not taken as a removal.
    /// </summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    /// <summary>
    /// An unset matrix reads as identity, because the type's default is all zeros; TryGetMatrix
    /// leaves that zero default when it returns false.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    internal bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    internal bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    internal bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    internal bool TryGetMatrix(string name, out Matrix4x4 value) => _matrices.TryGetValue(name, out value);

    /// <summary>
    /// Clearing first drops names that only the target had. The target must be another block, since
    /// copying onto itself would empty it. Textures are copied by reference.
    /// </summary>
    internal void CopyTo(MaterialPropertyBlock target)
    {
        target.Clear();
        foreach (var p in _floats) target._floats[p.Key] = p.Value;
        foreach (var p in _vectors) target._vectors[p.Key] = p.Value;
        foreach (var p in _textures) target._textures[p.Key] = p.Value;
        foreach (var p in _matrices) target._matrices[p.Key] = p.Value;
    }
}

/// <summary>
/// Where a drawn property's value comes from: the renderer's property block, then the material, then the global
/// shader values. One lookup for every backend.
/// </summary>
public static class ShaderValues
{
    /// <summary>
    /// Presence decides, not the value: a block's 0 over a material's 0.5 gives 0. A failed
    /// lookup's output is overwritten by the next source's.
    /// </summary>
    public static bool TryGetFloat(Material? material, MaterialPropertyBlock? block, string name, out float value) =>
        (block is not null && block.TryGetFloat(name, out value)) || (material is not null && material.TryGetFloat(name, out value))
        || Shader.TryGetGlobal(name, out value);

    public static bool TryGetVector(Material? material, MaterialPropertyBlock? block, string name, out Vector4 value) =>
        (block is not null && block.TryGetVector(name, out value)) || (material is not null && material.TryGetVector(name, out value))
        || Shader.TryGetGlobal(name, out value);

    /// <summary>
    /// A null texture set in the block ends the search: the result is true with null, and the
    /// material's texture is not consulted.
    /// </summary>
    public static bool TryGetTexture(Material? material, MaterialPropertyBlock? block, string name, out Texture? value) =>
        (block is not null && block.TryGetTexture(name, out value)) || (material is not null && material.TryGetTexture(name, out value))
        || Shader.TryGetGlobal(name, out value);

    public static bool TryGetMatrix(Material? material, MaterialPropertyBlock? block, string name, out Matrix4x4 value) =>
        (block is not null && block.TryGetMatrix(name, out value)) || (material is not null && material.TryGetMatrix(name, out value))
        || Shader.TryGetGlobal(name, out value);
}

namespace Kobalen.Engine;

/// <summary>
/// The mesh a <see cref="MeshRenderer"/> on the same object draws: set directly (an imported model's mesh, or
/// one made in code), else a <see cref="primitive"/>.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    public PrimitiveType primitive { get; set; } = PrimitiveType.None;

    /// <summary>The mesh drawn, shared with whatever else uses it.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh ?? PrimitiveMeshes.Get(primitive);
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own copy of its mesh, made on first use.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_ownsMesh && sharedMesh is { } shared)
            {
                _mesh = shared.Copy();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set => sharedMesh = value;
    }

    /// <summary>The mesh as set, without the primitive (what a template stores).</summary>
    internal Mesh? assignedMesh => _mesh;
}

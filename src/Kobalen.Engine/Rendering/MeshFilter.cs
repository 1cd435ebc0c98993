namespace Kobalen.Engine;

/// <summary>
/// The mesh a <see cref="MeshRenderer"/> on the same object draws: set directly, or one mesh of a
/// <see cref="model"/> (by <see cref="meshName"/>, else its first), or a <see cref="primitive"/>.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private Model? _model;
    private string? _meshName;
    private Mesh? _modelMesh;
    private bool _ownsMesh;

    public Model? model
    {
        get => _model;
        set { _model = value; _modelMesh = null; }
    }

    /// <summary>Which mesh of the model; null or unknown for its first.</summary>
    public string? meshName
    {
        get => _meshName;
        set { _meshName = value; _modelMesh = null; }
    }

    public PrimitiveType primitive { get; set; } = PrimitiveType.None;

    /// <summary>The mesh drawn, shared with whatever else uses it.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh ?? ModelMesh() ?? PrimitiveMeshes.Get(primitive);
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

    private Mesh? ModelMesh()
    {
        if (_modelMesh is not null || _model is null || _model.meshes.Count == 0) return _modelMesh;
        var source = _model.meshes.FirstOrDefault(m => m.Name == _meshName) ?? _model.meshes[0];
        return _modelMesh = Mesh.FromModelMesh(source);
    }
}

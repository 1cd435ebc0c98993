using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Something a camera draws: switched on, on an object whose layer the camera's culling mask includes.
/// Order within a camera: material render queue, then sorting layer, then sorting order; the transparent
/// queues (3000 and above) back to front after that. Each material draws its sub-mesh of the same index; materials
/// beyond the sub-meshes draw the last sub-mesh again (extra passes over the same mesh).
/// </summary>
public abstract class Renderer : Behaviour
{
    static Renderer() => StaticRegistries.Register(ClearRegistry);

    private static readonly List<Renderer> s_enabled = new();
    private Material?[] _materials = [];
    private bool _ownsMaterials;

    /// <summary>The materials as assigned, shared with other renderers.</summary>
    public Material?[] sharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? [];
            _ownsMaterials = false;
        }
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use, so changes stay with it.</summary>
    public Material?[] materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                _materials = Array.ConvertAll(_materials, m => m is null ? null : new Material(m) { name = m.name + " (Instance)" });
                _ownsMaterials = true;
            }
            return _materials;
        }
        set => sharedMaterials = value;
    }

    /// <summary>This renderer's own copy of its first material (a default one when it has none).</summary>
    public Material material
    {
        get
        {
            var own = materials;
            if (own.Length == 0) _materials = own = new Material?[1];
            return own[0] ??= new Material(Shader.Find("Standard")) { name = "Default (Instance)" };
        }
        set => sharedMaterial = value;
    }

    private MaterialPropertyBlock? _block;

    /// <summary>Gives the renderer a copy of the block's values, drawn over its materials'; null or an empty block removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block = null;
            return;
        }
        properties.CopyTo(_block ??= new MaterialPropertyBlock());
    }

    /// <summary>Fills the block with the renderer's values (empties it when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block is null) destination.Clear();
        else _block.CopyTo(destination);
    }

    public bool HasPropertyBlock() => _block is not null;

    /// <summary>The renderer's own values, for the backend; null when it has none.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block;

    public string sortingLayerName { get; set; } = SortingLayer.DefaultName;

    public int sortingOrder { get; set; }

    /// <summary>Whether a camera drew it in the last rendered frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The box around what it draws, in its object's space.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>The box around what it draws, in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var local = localBounds;
            var m = transform.localToWorldMatrix;
            var world = new Bounds(Vector3.Transform(local.center, m), Vector3.Zero);
            var e = local.extents;
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                world.Encapsulate(Vector3.Transform(corner, m));
            }
            return world;
        }
    }

    internal static List<Renderer> Enabled => s_enabled;

    internal static void ClearRegistry() => s_enabled.Clear();

    /// <summary>The render queue of the first material (its own, else its shader's default).</summary>
    internal int RenderQueue => sharedMaterial?.renderQueue ?? 2000;

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        isVisible = false;
    }
}

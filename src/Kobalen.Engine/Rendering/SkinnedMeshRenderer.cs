namespace Kobalen.Engine;

/// <summary>
/// A mesh deformed by a skeleton: the mesh, the bone transforms its vertices' bone indices refer to, and the
/// root bone. The backend draws the mesh in its bind pose at the renderer's object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public Transform[] bones { get; set; } = [];

    public Transform? rootBone { get; set; }

    /// <summary>The box around the deformed mesh in the object's space; the mesh's own box when never set.</summary>
    public Bounds? customBounds { get; set; }

    /// <summary>Recompute the mesh each frame even when it is not seen.</summary>
    public bool updateWhenOffscreen { get; set; }

    public override Bounds localBounds => customBounds ?? sharedMesh?.bounds ?? default;
}

namespace Kobalen.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: that of the object's mesh filter, or null.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds localBounds => Mesh?.bounds ?? default;
}

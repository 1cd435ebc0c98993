namespace Kobalen.Engine;

/// <summary>The built-in meshes of <see cref="PrimitiveMeshes"/>.</summary>
public enum PrimitiveType
{
    None = -1,
    /// <summary>A sphere of radius 0.5.</summary>
    Sphere = 0,
    /// <summary>A cube of side 1.</summary>
    Cube = 3,
    /// <summary>A 10 by 10 square in the x-z plane, facing up.</summary>
    Plane = 4,
    /// <summary>A 1 by 1 square in the x-y plane, facing -z (towards a camera looking along +z).</summary>
    Quad = 5,
}

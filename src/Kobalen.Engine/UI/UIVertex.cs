using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>One vertex of a canvas mesh: position, normal, tangent, colour and four texture-coordinate pairs.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;
    public Vector2 uv2;
    public Vector2 uv3;

    /// <summary>A white vertex at the origin facing the viewer, the start of every generated vertex.</summary>
    public static UIVertex simpleVert => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}

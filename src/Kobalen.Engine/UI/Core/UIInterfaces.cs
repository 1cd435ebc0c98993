using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>A component beside a graphic that changes its mesh after the graphic has filled it (outline, shadow).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>
/// A component on a graphic or one of its parents that decides whether a point hits the graphic. The raycaster
/// asks every enabled filter from the graphic up to its canvas (a canvas group's filter is its blocks-raycasts flag).
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera);
}

using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Fits an orthographic light camera to a box as the light sees it.</summary>
public static class ShadowUtils
{
    /// <summary>The box's corners in the camera's space, made once and reused by every fitting.</summary>
    private static readonly Vector3[] s_corners = new Vector3[8];

    /// <summary>
    /// Puts the camera at the box's centre (keeping its rotation, the light's), moves it back along its forward axis
    /// until no corner lies behind it, and makes it orthographic over the corners: aspect = largest |x| / largest |y|,
    /// half height = largest |y| + 2 (1 when that is 0), near 0, far the box's depth (0.1 when that is 0). A flat box
    /// whose largest |x| or |y| is 0 gets an aspect of 1, so the projection stays finite.
    /// </summary>
    public static void SetLightCamera(Bounds box, Camera camera)
    {
        var t = camera.transform;
        t.position = box.center;
        var toLocal = t.worldToLocalMatrix;
        var c = box.center;
        var e = box.extents;
        float maxX = 0f, maxY = 0f, maxZ = float.MinValue, minZ = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(c.X + ((i & 1) == 0 ? -e.X : e.X), c.Y + ((i & 2) == 0 ? -e.Y : e.Y), c.Z + ((i & 4) == 0 ? -e.Z : e.Z));
            var p = s_corners[i] = Vector3.Transform(corner, toLocal);
            maxX = MathF.Max(maxX, MathF.Abs(p.X));
            maxY = MathF.Max(maxY, MathF.Abs(p.Y));
            maxZ = MathF.Max(maxZ, p.Z);
            minZ = MathF.Min(minZ, p.Z);
        }
        if (minZ < 0f)
        {
            t.position -= t.forward * MathF.Abs(minZ);
            maxZ -= minZ;
        }
        camera.orthographic = true;
        camera.aspect = maxX > 0f && maxY > 0f && float.IsFinite(maxX / maxY) ? maxX / maxY : 1f;
        float size = maxY + 2f;
        camera.orthographicSize = size == 0f ? 1f : size;
        camera.nearClipPlane = 0f;
        float far = MathF.Abs(maxZ);
        camera.farClipPlane = far == 0f ? 0.1f : far;
    }
}

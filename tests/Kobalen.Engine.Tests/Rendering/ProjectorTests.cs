/*
 * Checks where a projector's picture lands and which renderers it touches. Both tests use an
 * orthographic projector looking straight down from DownFrom; one maps world points through
 * textureMatrix with Picture, the other asks Reaches about cubes at the origin and beside it.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Rendering;

public sealed class ProjectorTests : EngineTest
{
    private static Projector DownFrom(Vector3 position)
    {
        var projector = new GameObject("Projector").AddComponent<Projector>();
        // A pitch of 90 degrees turns forward to -y and up to +z. With an orthographic size of 0.5
        // the picture reaches half a unit from the axis each way.
        projector.transform.SetPositionAndRotation(position, Rotation.Euler(90f, 0f, 0f));
        projector.orthographic = true;
        projector.orthographicSize = 0.5f;
        projector.farClipPlane = 10f;
        projector.material = new Material(Shader.Find("Kobalen/Projector"));
        return projector;
    }

    private static Vector3 Picture(Projector p, Vector3 world)
    {
        var q = Vector4.Transform(new Vector4(world, 1f), p.textureMatrix);
        // Dividing by w turns the homogeneous result into picture coordinates, where 0 to 1 spans
        // the picture.
        return new Vector3(q.X, q.Y, q.Z) / q.W;
    }

    [Fact]
    public void The_texture_matrix_spans_the_picture_over_the_volume()
    {
        var projector = DownFrom(new Vector3(0f, 5f, -1.5f));
        var centre = Picture(projector, new Vector3(0f, 0f, -1.5f));
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        Assert.InRange(centre.Z, 0f, 1f);
        // Its right (+x) and up (+z once turned down) run to the picture's edges half a unit away.
        Assert.Equal(1f, Picture(projector, new Vector3(0.5f, 0f, -1.5f)).X, 3);
        Assert.Equal(1f, Picture(projector, new Vector3(0f, 0f, -1f)).Y, 3);
        // This point lies 0.7 below the centre, so Y is about 0.5 - 0.7 = -0.2, outside the
        // picture.
        Assert.True(Picture(projector, new Vector3(0f, 0f, -2.2f)).Y < 0f);
    }

    [Fact]
    public void It_reaches_the_renderers_inside_its_volume_except_ignored_layers()
    {
        var projector = DownFrom(new Vector3(0f, 5f, 0f));
        var under = PrimitiveMeshes.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var aside = PrimitiveMeshes.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        // A unit cube here spans x from 3.5 to 4.5, well clear of the volume's -0.5 to 0.5.
        aside.transform.position = new Vector3(4f, 0f, 0f);
        Assert.True(projector.Reaches(under));
        Assert.False(projector.Reaches(aside));
        under.gameObject.layer = 3;
        // ignoreLayers is a bit mask, so layer 3 is bit 3 and not the number 3.
        projector.ignoreLayers = 1 << 3;
        Assert.False(projector.Reaches(under));
    }
}

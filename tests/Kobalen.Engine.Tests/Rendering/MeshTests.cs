/*
 * Checks mesh data alone, without a scene or a backend. The primitive tests take a fresh mesh from
 * PrimitiveMeshes.Build and hold its size, winding and normals against what Outward says is the
 * front of each shape. The remaining tests fill small meshes of one to four vertices by hand to
 * pin down what the setters accept, how they count changes and how sub-meshes share one index
 * list.
 */
using System.Numerics;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Primitive meshes and meshes from models: sizes, outward faces (clockwise seen from outside), normals.</summary>
public sealed class MeshTests
{
    /// <summary>
    /// Full extents as bounds.size gives them, not half extents: the plane runs from -5 to 5 on x
    /// and z. The zeros mark the flat axis, y for the plane and z for the quad.
    /// </summary>
    public static TheoryData<PrimitiveType, float, float, float> Sizes => new()
    {
        { PrimitiveType.Cube, 1f, 1f, 1f },
        { PrimitiveType.Sphere, 1f, 1f, 1f },
        { PrimitiveType.Plane, 10f, 0f, 10f },
        { PrimitiveType.Quad, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_their_sizes_around_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Build(type);
        Near(Vector3.Zero, mesh.bounds.center, 1e-4f);
        Near(new Vector3(x, y, z), mesh.bounds.size, 1e-3f);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
    }

    /// <summary>Which way a primitive's faces look: out of the solids, up for the plane, towards -z for the quad.</summary>
    private static Vector3 Outward(PrimitiveType type, Vector3 centroid) => type switch
    {
        PrimitiveType.Plane => Vector3.UnitY,
        PrimitiveType.Quad => -Vector3.UnitZ,
        _ => centroid,
    };

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Every_triangle_runs_clockwise_seen_from_its_front(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Build(type);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // Cube and sphere surround the origin, so a face's centroid already points outwards,
            // and only the sign of the dot product matters, so it need not be normalised. The flat
            // shapes need a fixed direction: their centroids lie in their own plane and would give
            // a dot product of zero.
            var outward = Outward(type, (a + b + c) / 3f);
            // Left-handed: corners clockwise seen from the front make (b - a) × (c - a) point at the viewer.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"triangle {i / 3} of {type} faces inward");
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(mesh.normals[k], outward) > 0f, $"normal of vertex {k} of {type} points inward");
        }
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_front()
    {
        var mesh = PrimitiveMeshes.Build(PrimitiveType.Quad);
        // Drops the built normals first, so the ones checked below can only come from
        // RecalculateNormals.
        mesh.normals = [];
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Near(-Vector3.UnitZ, n));
    }

    [Fact]
    public void The_shared_primitive_is_built_once()
    {
        // Callers of Get share one instance, so changing it would show wherever that primitive is
        // used.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Sphere), PrimitiveMeshes.Get(PrimitiveType.Sphere));
        Assert.Null(PrimitiveMeshes.Get(PrimitiveType.None));
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_fit_the_vertices(int[] triangles)
    {
        // Three vertices allow indices 0 to 2. The cases break this by a count that is no multiple
        // of three, an index one past the end and a negative index.
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        int version = mesh.version;
        Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        // The setter has to check before it stores: after the exception both the list and the
        // version are as they were.
        Assert.Empty(mesh.triangles);
        Assert.Equal(version, mesh.version);
    }

    [Fact]
    public void Changes_raise_the_version()
    {
        var mesh = new Mesh();
        int v0 = mesh.version;
        mesh.vertices = [Vector3.Zero];
        mesh.colors32 = [new Color32(1, 2, 3, 4)];
        Assert.Equal(v0 + 2, mesh.version);
    }

    [Fact]
    public void Sub_meshes_keep_their_triangles_and_join_into_the_whole_list()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.triangles);
        // Index 9 is out of range for four vertices, so sub-meshes obey the same check as the
        // whole list.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 9], 1));
        // Assigning the whole list replaces the division as well, leaving a single sub-mesh.
        mesh.triangles = [0, 1, 2];
        Assert.Equal(1, mesh.subMeshCount);
    }
}

/*
 * Gathers box and quad geometry in memory and writes it into a SharpGLTF model as buffer views and
 * accessors. A caller fills a PrimitiveData through AddBox or AddQuad, then hands it to
 * SetPrimitive with the ModelRoot that owns the mesh, and assigns a material made on that same
 * root. Glb comes last, since it serialises the root as it stands at that moment.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Kobalen.ContentBuilder.Models;

/// <summary>
/// Geometry gathered for one glTF mesh primitive (in glTF's right-handed coordinates, front faces counter-clockwise),
/// with optional skin influences.
/// </summary>
internal sealed class PrimitiveData
{
    /// <summary>
    /// Positions, Normals, Uv and Joints run in parallel, one entry per vertex at the same index,
    /// and Indices points into them. Adding to one alone would misalign the vertex attributes.
    /// </summary>
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uv { get; } = new();
    public List<int> Joints { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>
    /// A box of the given centre and size, with each face's texture running 0..1 (times <paramref name="uvScale"/>);
    /// its vertices follow one joint (or none, -1).
    /// </summary>
    public void AddBox(Vector3 centre, Vector3 size, int joint = -1, float uvScale = 1f)
    {
        // In each row below, U × V equals N, which AddQuad needs for outward-facing triangles;
        // swapping U and V would turn that face inside out.
        var h = size / 2f;
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        // The products are per component, so each axis picks its own half size: for a width of
        // 0.34, the -x face's centre lies 0.17 to the left of the box's. Faces share no vertices,
        // which keeps normals flat: 24 vertices and 36 indices per box.
        foreach (var (n, u, v) in faces) AddQuad(centre + n * h, u * h, v * h, n, joint, uvScale);
    }

    /// <summary>A quad around a centre spanned by two half-axes whose cross product is the normal (so it is counter-clockwise from the front).</summary>
    public void AddQuad(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal, int joint = -1, float uvScale = 1f)
    {
        // Must be read before the corners are added, as it is the index of this quad's first
        // vertex.
        int first = Positions.Count;
        Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        foreach (var c in corners)
        {
            Positions.Add(centre + halfU * c.X + halfV * c.Y);
            Normals.Add(normal);
            // glTF's v runs down the image.
            Uv.Add(new Vector2((c.X + 1f) / 2f * uvScale, (1f - c.Y) / 2f * uvScale));
            Joints.Add(joint);
        }
        // Two triangles sharing the diagonal from corner 0 to corner 2; with first = 4 they are 4,
        // 5, 6 and 4, 6, 7.
        Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}

/// <summary>Small helpers over SharpGLTF's schema objects for writing the sample models.</summary>
internal static class GltfWriter
{
    /// <summary>
    /// With skinned set, the joint numbers are positions in the list later bound to the skin, so
    /// both must use the same order. Otherwise Joints is ignored.
    /// </summary>
    public static void SetPrimitive(ModelRoot root, MeshPrimitive primitive, PrimitiveData data, bool skinned)
    {
        // glTF requires minimum and maximum values on the position accessor, so only this one asks
        // for bounds.
        primitive.SetVertexAccessor("POSITION", Vertices(root, data.Positions.ToArray(), DimensionType.VEC3, bounds: true));
        primitive.SetVertexAccessor("NORMAL", Vertices(root, data.Normals.ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", Vertices(root, data.Uv.ToArray(), DimensionType.VEC2));
        if (skinned)
        {
            // A vertex with joint -1 is tied to joint 0, because the unsigned attribute can't hold
            // a negative index.
            var joints = data.Joints.Select(j => new Vector4(Math.Max(j, 0), 0, 0, 0)).ToArray();
            var jointBytes = joints.SelectMany(j => new[] { (ushort)j.X, (ushort)0, (ushort)0, (ushort)0 }).ToArray();
            // The stride of 8 is four 2-byte joint numbers per vertex.
            var view = root.UseBufferView(MemoryMarshal.AsBytes(jointBytes.AsSpan()).ToArray(), 0, null, 8, BufferMode.ARRAY_BUFFER);
            var accessor = root.CreateAccessor("JOINTS_0");
            accessor.SetVertexData(view, 0, joints.Length, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
            primitive.SetVertexAccessor("JOINTS_0", accessor);
            // The whole weight sits in the first slot, matching the one joint stored there, so the
            // weights sum to 1.
            primitive.SetVertexAccessor("WEIGHTS_0", Vertices(root, data.Joints.Select(_ => new Vector4(1, 0, 0, 0)).ToArray(), DimensionType.VEC4));
        }
        var indices = data.Indices.Select(i => (uint)i).ToArray();
        // Stride 0 leaves the indices tightly packed; glTF allows a stride only on vertex data.
        var indexView = root.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = root.CreateAccessor("indices");
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
    }

    private static Accessor Vertices<T>(ModelRoot root, T[] values, DimensionType dimensions, bool bounds = false) where T : unmanaged
    {
        // The element's own size serves as the stride, 12 bytes for a Vector3, so T must be made
        // of floats only and agree with the dimensions passed in.
        int stride = Marshal.SizeOf<T>();
        var view = root.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, stride, BufferMode.ARRAY_BUFFER);
        var accessor = root.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    /// <summary>A material with a base colour, an optional colour texture and normal texture (PNG bytes), and the engine shader it asks for.</summary>
    public static Material Material(ModelRoot root, string name, Vector4 colour, string shader, byte[]? mainTexture = null, byte[]? normalTexture = null)
    {
        // WithPbr has to run first, since it sets up the "BaseColor" channel looked up next.
        var material = root.CreateMaterial(name).WithPbr();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = colour;
        // glTF multiplies the texture by the base colour, so Vector4.One shows the picture
        // unchanged. REPEAT lets coordinates above 1 tile, as with a uvScale of 10.
        if (mainTexture is not null) baseColor.SetTexture(0, Image(root, name + "_MainTex", mainTexture), null, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        if (normalTexture is not null)
            material.FindChannel("Normal")!.Value.SetTexture(0, Image(root, name + "_BumpMap", normalTexture), null, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        // The shader name travels in the material's extras, as in {"shader": "Standard"}.
        material.Extras = new JsonObject { ["shader"] = shader };
        return material;
    }

    private static Material WithPbr(this Material material)
    {
        material.InitializePBRMetallicRoughness();
        return material;
    }

    private static Image Image(ModelRoot root, string name, byte[] png)
    {
        var image = root.CreateImage(name);
        image.Content = new MemoryImage(png);
        return image;
    }

    public static byte[] Glb(ModelRoot root) => root.WriteGLB().ToArray();
}

using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Drawing state that code sets around a camera's drawing, and immediate drawing: quads given vertex by vertex
/// (<see cref="Begin"/>, <see cref="TexCoord2"/>, <see cref="Vertex3"/>, <see cref="End"/>) with the pass that
/// <see cref="Material.SetPass"/> chose last, under the matrices in force (<see cref="LoadOrtho"/>,
/// <see cref="PushMatrix"/>, <see cref="PopMatrix"/>), into <see cref="RenderTexture.active"/> (the screen for none).
/// Main thread only.
/// </summary>
public static class GL
{
    /// <summary>The mode of <see cref="Begin"/> that draws every four vertices as a quad.</summary>
    public const int QUADS = 7;

    private static readonly List<(Matrix4x4 Projection, Matrix4x4 ModelView)> s_stack = new();
    private static readonly List<ImmediateVertex> s_vertices = new();
    private static Vector2 s_texCoord;
    private static bool s_begun;

    static GL() => StaticRegistries.Register(Reset);

    /// <summary>Draws the back faces instead of the front ones (a camera that sees the world mirrored sets it).</summary>
    public static bool invertCulling { get; set; }

    /// <summary>The projection immediate quads are drawn with.</summary>
    public static Matrix4x4 projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The model-view matrix immediate quads are drawn with.</summary>
    public static Matrix4x4 modelView { get; private set; } = Matrix4x4.Identity;

    /// <summary>The material and pass the next quads are drawn with (<see cref="Material.SetPass"/>).</summary>
    internal static (Material? Material, int Pass) CurrentPass { get; set; }

    /// <summary>Saves both matrices.</summary>
    public static void PushMatrix() => s_stack.Add((projection, modelView));

    /// <summary>Restores the matrices the last <see cref="PushMatrix"/> saved (an unmatched pop is ignored).</summary>
    public static void PopMatrix()
    {
        if (s_stack.Count == 0) return;
        (projection, modelView) = s_stack[^1];
        s_stack.RemoveAt(s_stack.Count - 1);
    }

    /// <summary>
    /// An orthographic projection over the unit square: x and y from 0 to 1 cover the target, z from -1 to 100
    /// is kept (a vertex's z may carry a number for the program); the model-view becomes identity.
    /// </summary>
    public static void LoadOrtho()
    {
        const float near = -1f, far = 100f;
        projection = new Matrix4x4(
            2f, 0f, 0f, 0f,
            0f, 2f, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            -1f, -1f, -(far + near) / (far - near), 1f);
        modelView = Matrix4x4.Identity;
    }

    public static void Begin(int mode)
    {
        if (mode != QUADS) throw new ArgumentOutOfRangeException(nameof(mode), mode, "only quads are drawn");
        s_vertices.Clear();
        s_begun = true;
    }

    public static void TexCoord2(float x, float y) => s_texCoord = new Vector2(x, y);

    public static void Vertex3(float x, float y, float z)
    {
        if (s_begun) s_vertices.Add(new ImmediateVertex(new Vector3(x, y, z), s_texCoord));
    }

    /// <summary>Draws the quads given since <see cref="Begin"/> by the running loop's backend.</summary>
    public static void End()
    {
        if (!s_begun) return;
        s_begun = false;
        int whole = s_vertices.Count / 4 * 4;
        if (whole == 0 || EngineLoop.Current?.Backend is not IRenderBackend backend) return;
        var target = RenderTexture.active is { isDestroyed: false } active ? active : null;
        var (material, pass) = CurrentPass;
        try
        {
            backend.DrawQuads(target, material, pass, projection, modelView, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_vertices)[..whole]);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        target?.MarkDrawn();
    }

    private static void Reset()
    {
        invertCulling = false;
        s_stack.Clear();
        s_vertices.Clear();
        s_begun = false;
        projection = modelView = Matrix4x4.Identity;
        CurrentPass = default;
    }
}

/// <summary>One vertex of an immediate quad: its position and texture coordinates.</summary>
public readonly record struct ImmediateVertex(Vector3 Position, Vector2 TexCoord);

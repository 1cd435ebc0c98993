using System.Numerics;
using Kobalen.Engine.UI;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Draws canvas draw lists over the frame: quads with their texture (or the blank one) and vertex colours,
/// glyphs from the font atlases, clips as scissor rectangles; quads of the grey shader (<see cref="CanvasShaders.Gray"/>)
/// in grey scale. Draw lists measure y up from the bottom, the window's 2-D drawing y down from the top. Main
/// thread only.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    // Raylib's default vertex stage feeds these; the luminance weights are the usual video ones.
    private const string GrayFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, c.a);
        }
        """;

    private readonly GpuTextures _textures;
    private readonly GlyphAtlases _glyphs;
    private readonly Raylib_cs.Shader _gray;
    private int _screenHeight;
    private float? _z;
    private bool _grayOn;

    public CanvasDrawer(GpuTextures textures, GlyphAtlases glyphs)
    {
        _textures = textures;
        _glyphs = glyphs;
        _gray = Raylib.LoadShaderFromMemory(null, GrayFragmentCode);
    }

    public void Dispose() => Raylib.UnloadShader(_gray);

    /// <summary>Switches the grey program on or off; the batch drawn so far is flushed with the program it was drawn for.</summary>
    private void UseGray(bool on)
    {
        if (on == _grayOn) return;
        _grayOn = on;
        if (on) Raylib.BeginShaderMode(_gray);
        else Raylib.EndShaderMode();
    }

    /// <summary>
    /// Draws the list; with a depth (0 near to 1 far, as the depth buffer holds it) every quad lies at that depth,
    /// tested against what is drawn and writing none, so that what lies nearer stays in front.
    /// </summary>
    public void Draw(CanvasDrawList list, int screenHeight, float? depth = null)
    {
        _screenHeight = screenHeight;
        // The 2-D projection maps a vertex's z to the depth -z.
        _z = -depth;
        _glyphs.Prepare(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (depth is not null)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        bool clipped = false;
        try
        {
            foreach (ref readonly var command in list.Commands)
            {
                switch (command.Kind)
                {
                    case CanvasDrawKind.Quad:
                        UseGray(command.ShaderName == CanvasShaders.Gray);
                        DrawQuad(list.GetCorners(command), command.Texture);
                        break;
                    case CanvasDrawKind.Glyph:
                        UseGray(false);
                        DrawGlyph(list.GetCorners(command), command);
                        break;
                    case CanvasDrawKind.PushClip:
                    case CanvasDrawKind.PopClip:
                        Rlgl.DrawRenderBatchActive();
                        clipped = command.IsClipped;
                        if (clipped) Scissor(command.Clip);
                        else Rlgl.DisableScissorTest();
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            UseGray(false);
            if (clipped) Rlgl.DisableScissorTest();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            if (depth is not null)
            {
                Rlgl.EnableDepthMask();
                Rlgl.DisableDepthTest();
            }
            _z = null;
        }
    }

    private void Vertex(float x, float y)
    {
        if (_z is { } z) Rlgl.Vertex3f(x, y, z);
        else Rlgl.Vertex2f(x, y);
    }

    private static void Scissor(Rect clip)
    {
        Rlgl.EnableScissorTest();
        // Scissor boxes are in the frame buffer's own y-up pixels, like the draw list.
        int x = (int)MathF.Floor(clip.xMin), y = (int)MathF.Floor(clip.yMin);
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.yMax) - y));
    }

    private void DrawQuad(ReadOnlySpan<UIVertex> corners, Kobalen.Engine.Texture? texture)
    {
        var (id, bottomUp) = _textures.Resolve(texture);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        // Top-left, bottom-left, bottom-right, top-right: the window's own quad order.
        foreach (int i in s_quadOrder)
        {
            var v = corners[i];
            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
            Rlgl.TexCoord2f(v.uv0.X, bottomUp ? v.uv0.Y : 1f - v.uv0.Y);
            Vertex(v.position.X, _screenHeight - v.position.Y);
        }
        Rlgl.End();
    }

    private static readonly int[] s_quadOrder = [0, 3, 2, 1];

    private unsafe void DrawGlyph(ReadOnlySpan<UIVertex> corners, in CanvasDrawCommand command)
    {
        if (command.Font is null || !_glyphs.TryGetGlyph(command.Font, command.Face, command.CodePoint, out var atlas, out int index)) return;
        var rec = atlas.Recs[index];
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        Span<Vector2> uv =
        [
            new(rec.X / tw, rec.Y / th), new((rec.X + rec.Width) / tw, rec.Y / th),
            new((rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th), new(rec.X / tw, (rec.Y + rec.Height) / th),
        ];
        bool bold = (command.Style & FontStyle.Bold) != 0;
        float boldShift = bold ? MathF.Max(1f, command.PixelSize / 24f) : 0f;
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Bold quads are wider by the stroke: the glyph is drawn twice across them, once flush left, once flush right.
        for (int pass = 0; pass < (bold ? 2 : 1); pass++)
        {
            foreach (int i in s_quadOrder)
            {
                var v = corners[i];
                float dx = i is 1 or 2 ? -(1 - pass) * boldShift : pass * boldShift;
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
                Vertex(v.position.X + dx, _screenHeight - v.position.Y);
            }
        }
        Rlgl.End();
    }
}

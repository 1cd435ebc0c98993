using System.Numerics;
using Kobalen.Engine.UI;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Draws canvas draw lists over the frame: quads with their texture and vertex colours (solid quads white),
/// glyphs from the font atlases, clips as scissor rectangles; quads of the grey shader (<see cref="CanvasShaders.Gray"/>)
/// in grey scale, and those of the mask switch (<see cref="CanvasShaders.MaskSwitch"/>) with the hole their progress opens. Draw lists measure y up from the bottom, the window's 2-D drawing y down from the top. Main
/// thread only.
/// </summary>
/// <remarks>
/// Every change of texture or program ends a draw call, so the entries between two clip changes are drawn grouped
/// by texture: an entry moves in front of later ones only where it overlaps none of the entries it passes, so
/// wherever entries overlap they are drawn in the list's order. Overlap is judged on a grid over the entries'
/// bounds (entries sharing a cell count as overlapping), which keeps it linear in the entries. A solid quad has no
/// texture of its own: it joins the texture of the entry before it (the one after it at the start), and its
/// texture coordinate is one the canvas programs read as white.
/// </remarks>
internal sealed class CanvasDrawer : IDisposable
{
    // Raylib's default vertex stage feeds these; the plain program is its default fragment stage but for solid
    // quads, and the luminance weights of the grey one are the usual video ones.
    private const string PlainFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (fragTexCoord.x < -1.0e5) texel = vec4(1.0);
            finalColor = texel * colDiffuse * fragColor;
        }
        """;

    private const string GrayFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (fragTexCoord.x < -1.0e5) texel = vec4(1.0);
            vec4 c = texel * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, c.a);
        }
        """;

    /// <summary>The mask switch: the picture with a soft-edged round hole that grows from the middle with _Progress.</summary>
    private const string MaskFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Progress;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (fragTexCoord.x < -1.0e5) texel = vec4(1.0);
            float radius = _Progress * 0.75;
            float fromMiddle = distance(fragTexCoord, vec2(0.5, 0.5));
            float keep = smoothstep(radius - 0.02, radius, fromMiddle);
            vec4 c = texel * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * keep);
        }
        """;

    /// <summary>The texture coordinate of solid quads, far outside any texture a quad samples.</summary>
    private const float SolidCoordinate = -1.0e6f;

    /// <summary>At most this many grid cells across and down.</summary>
    private const int GridSide = 64;

    private const int MixedKeys = -2;

    private readonly GpuTextures _textures;
    private readonly GlyphAtlases _glyphs;
    private readonly Raylib_cs.Shader _plain;
    private readonly Raylib_cs.Shader _gray;
    private readonly Raylib_cs.Shader _mask;
    private readonly int _maskProgress;
    private int _screenHeight;
    private float? _z;
    private Program _program;
    private float _parameter;

    /// <summary>The programs canvas quads are drawn with.</summary>
    private enum Program : byte
    {
        Plain,
        Gray,
        Mask,
    }

    /// <summary>An entry to draw: its command, what it is drawn with, and its place in the grouped order.</summary>
    private struct Item
    {
        public int Command;
        public uint Texture;
        public bool Solid;
        public bool BottomUp;
        public Program Program;
        public float Parameter;
        public int Glyph;
        public Raylib_cs.Font Atlas;
        public int Key;
        public float XMin, YMin, XMax, YMax;
    }

    private Item[] _items = new Item[256];
    private ulong[] _order = new ulong[256];
    private int _itemCount;
    private readonly Dictionary<(uint Texture, Program Program, float Parameter), int> _keys = new();
    private readonly int[] _cellLevel = new int[GridSide * GridSide];
    private readonly int[] _cellKey = new int[GridSide * GridSide];

    public CanvasDrawer(GpuTextures textures, GlyphAtlases glyphs)
    {
        _textures = textures;
        _glyphs = glyphs;
        _plain = Raylib.LoadShaderFromMemory(null, PlainFragmentCode);
        _gray = Raylib.LoadShaderFromMemory(null, GrayFragmentCode);
        _mask = Raylib.LoadShaderFromMemory(null, MaskFragmentCode);
        _maskProgress = Raylib.GetShaderLocation(_mask, "_Progress");
    }

    /// <summary>Draw calls of canvas entries since the count was last set to 0 (a new texture or program in a batch, or a new batch).</summary>
    public int DrawCalls { get; set; }

    public void Dispose()
    {
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_gray);
        Raylib.UnloadShader(_mask);
    }

    /// <summary>
    /// Switches to a program (and, for the mask, its progress); the batch drawn so far is flushed with the program
    /// it was drawn for.
    /// </summary>
    private void UseProgram(Program program, float parameter)
    {
        if (program == _program && (program != Program.Mask || parameter == _parameter)) return;
        Rlgl.DrawRenderBatchActive();
        _program = program;
        _parameter = parameter;
        if (program == Program.Mask) Raylib.SetShaderValue(_mask, _maskProgress, parameter, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(program switch
        {
            Program.Gray => _gray,
            Program.Mask => _mask,
            _ => _plain,
        });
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
        Raylib.BeginShaderMode(_plain);
        _program = Program.Plain;
        if (depth is not null)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        bool clipped = false;
        try
        {
            var commands = list.Commands;
            _itemCount = 0;
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var command = ref commands[i];
                switch (command.Kind)
                {
                    case CanvasDrawKind.Quad:
                    case CanvasDrawKind.Glyph:
                        Collect(list, i, command);
                        break;
                    case CanvasDrawKind.PushClip:
                    case CanvasDrawKind.PopClip:
                        DrawCollected(list);
                        Rlgl.DrawRenderBatchActive();
                        clipped = command.IsClipped;
                        if (clipped) Scissor(command.Clip);
                        else Rlgl.DisableScissorTest();
                        break;
                }
            }
            DrawCollected(list);
        }
        finally
        {
            _itemCount = 0;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            _program = Program.Plain;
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

    private void Collect(CanvasDrawList list, int index, in CanvasDrawCommand command)
    {
        var item = new Item { Command = index, Glyph = -1 };
        if (command.Kind == CanvasDrawKind.Glyph)
        {
            if (command.Font is null || !_glyphs.TryGetGlyph(command.Font, command.Face, command.CodePoint, out item.Atlas, out item.Glyph)) return;
            item.Texture = item.Atlas.Texture.Id;
        }
        else
        {
            (item.Texture, item.BottomUp) = _textures.Resolve(command.Texture);
            item.Solid = item.Texture == Rlgl.GetTextureIdDefault();
            item.Program = command.ShaderName switch
            {
                CanvasShaders.Gray => Program.Gray,
                CanvasShaders.MaskSwitch => Program.Mask,
                _ => Program.Plain,
            };
            item.Parameter = item.Program == Program.Mask ? command.ShaderParameter : 0f;
        }
        var corners = list.GetCorners(command);
        item.XMin = item.YMin = float.PositiveInfinity;
        item.XMax = item.YMax = float.NegativeInfinity;
        foreach (var v in corners)
        {
            item.XMin = MathF.Min(item.XMin, v.position.X);
            item.XMax = MathF.Max(item.XMax, v.position.X);
            item.YMin = MathF.Min(item.YMin, v.position.Y);
            item.YMax = MathF.Max(item.YMax, v.position.Y);
        }
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _order, _items.Length);
        }
        _items[_itemCount++] = item;
    }

    /// <summary>Draws the entries collected since the last clip change, grouped by texture, and forgets them.</summary>
    private void DrawCollected(CanvasDrawList list)
    {
        int count = _itemCount;
        if (count == 0) return;
        Order();
        var commands = list.Commands;
        int lastKey = -1;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref _items[(int)(_order[i] & 0xFFFFFF)];
            if (item.Key != lastKey)
            {
                lastKey = item.Key;
                DrawCalls++;
                UseProgram(item.Program, item.Parameter);
                Rlgl.SetTexture(item.Texture);
            }
            if (item.Glyph >= 0) DrawGlyph(list.GetCorners(commands[item.Command]), commands[item.Command], item);
            else DrawQuad(list.GetCorners(commands[item.Command]), item);
        }
        _itemCount = 0;
    }

    /// <summary>
    /// Fills <see cref="_order"/> with the items by level, then key, then list order (item index in the low 24 bits).
    /// An item's level is the highest level among the items before it that share a grid cell with it, one more where
    /// such an item has another key, so that every item is drawn after each earlier one it may overlap unless both
    /// go in the same draw call, in list order.
    /// </summary>
    private void Order()
    {
        int count = _itemCount;
        var items = _items.AsSpan(0, count);
        // Solid quads join the texture beside them: the one before, or the first one for those at the start.
        int first = 0;
        while (first < count && items[first].Solid) first++;
        if (first < count)
        {
            uint beside = items[first].Texture;
            for (int i = 0; i < count; i++)
            {
                if (!items[i].Solid) beside = items[i].Texture;
                else items[i].Texture = beside;
            }
        }
        _keys.Clear();
        foreach (ref var item in items)
        {
            if (!_keys.TryGetValue((item.Texture, item.Program, item.Parameter), out item.Key))
            {
                item.Key = _keys.Count;
                _keys[(item.Texture, item.Program, item.Parameter)] = item.Key;
            }
        }
        if (_keys.Count == 1 || count >= 1 << 24)
        {
            for (int i = 0; i < count; i++) _order[i] = (uint)i;
            return;
        }

        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (ref readonly var item in items)
        {
            if (item.XMin < xMin) xMin = item.XMin;
            if (item.YMin < yMin) yMin = item.YMin;
            if (item.XMax > xMax) xMax = item.XMax;
            if (item.YMax > yMax) yMax = item.YMax;
        }
        float cellWidth = MathF.Max(1f, (xMax - xMin) / GridSide), cellHeight = MathF.Max(1f, (yMax - yMin) / GridSide);
        if (!float.IsFinite(cellWidth) || !float.IsFinite(cellHeight)) cellWidth = cellHeight = float.PositiveInfinity;
        Array.Fill(_cellLevel, -1);
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            int c0 = Cell(item.XMin, xMin, cellWidth), c1 = Cell(item.XMax, xMin, cellWidth);
            int r0 = Cell(item.YMin, yMin, cellHeight), r1 = Cell(item.YMax, yMin, cellHeight);
            int level = 0;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int cell = r * GridSide + c, below = _cellLevel[cell];
                    if (below >= 0) level = Math.Max(level, _cellKey[cell] == item.Key ? below : below + 1);
                }
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int cell = r * GridSide + c;
                    if (level > _cellLevel[cell])
                    {
                        _cellLevel[cell] = level;
                        _cellKey[cell] = item.Key;
                    }
                    else if (_cellKey[cell] != item.Key) _cellKey[cell] = MixedKeys;
                }
            _order[i] = (ulong)(uint)level << 44 | (ulong)(uint)item.Key << 24 | (uint)i;
        }
        Array.Sort(_order, 0, count);
    }

    /// <summary>The grid column (or row) of a coordinate; anything not finite lands in the outermost cells.</summary>
    private static int Cell(float value, float origin, float size)
    {
        float cell = (value - origin) / size;
        return cell >= 0f ? (int)MathF.Min(cell, GridSide - 1) : 0;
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

    private void DrawQuad(ReadOnlySpan<UIVertex> corners, in Item item)
    {
        Rlgl.Begin(DrawMode.Quads);
        // Top-left, bottom-left, bottom-right, top-right: the window's own quad order.
        foreach (int i in s_quadOrder)
        {
            var v = corners[i];
            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
            if (item.Solid) Rlgl.TexCoord2f(SolidCoordinate, SolidCoordinate);
            else Rlgl.TexCoord2f(v.uv0.X, item.BottomUp ? v.uv0.Y : 1f - v.uv0.Y);
            Vertex(v.position.X, _screenHeight - v.position.Y);
        }
        Rlgl.End();
    }

    private static readonly int[] s_quadOrder = [0, 3, 2, 1];

    private unsafe void DrawGlyph(ReadOnlySpan<UIVertex> corners, in CanvasDrawCommand command, in Item item)
    {
        var atlas = item.Atlas;
        var rec = atlas.Recs[item.Glyph];
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        Span<Vector2> uv =
        [
            new(rec.X / tw, rec.Y / th), new((rec.X + rec.Width) / tw, rec.Y / th),
            new((rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th), new(rec.X / tw, (rec.Y + rec.Height) / th),
        ];
        bool bold = (command.Style & FontStyle.Bold) != 0;
        float boldShift = bold ? MathF.Max(1f, command.PixelSize / 24f) : 0f;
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

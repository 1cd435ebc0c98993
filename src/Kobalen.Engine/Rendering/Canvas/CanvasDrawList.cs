using Kobalen.Engine.UI;

namespace Kobalen.Engine;

/// <summary>What one entry of a <see cref="CanvasDrawList"/> draws.</summary>
public enum CanvasDrawKind : byte
{
    /// <summary>A quad of four vertices, filled with its vertex colours, textured when it has a texture.</summary>
    Quad,

    /// <summary>A quad holding one glyph, which the backend rasterises from the glyph's font face.</summary>
    Glyph,

    /// <summary>From here on only <see cref="CanvasDrawCommand.Clip"/> is drawn into.</summary>
    PushClip,

    /// <summary>Back to the clip in force before the matching push (<see cref="CanvasDrawCommand.Clip"/>).</summary>
    PopClip,
}

/// <summary>
/// One entry of a canvas draw list. Quads and glyphs own four vertices in <see cref="CanvasDrawList.Vertices"/>
/// from <see cref="VertexStart"/>: top-left, top-right, bottom-right, bottom-left, positions in screen pixels.
/// </summary>
public readonly struct CanvasDrawCommand
{
    internal CanvasDrawCommand(CanvasDrawKind kind, int vertexStart, Texture? texture, string? shaderName, UIFont? font,
        int face, int codePoint, float pixelSize, FontStyle style, Rect clip, bool clipped, float shaderParameter = 0f)
    {
        ShaderParameter = shaderParameter;
        Kind = kind;
        VertexStart = vertexStart;
        Texture = texture;
        ShaderName = shaderName;
        Font = font;
        Face = face;
        CodePoint = codePoint;
        PixelSize = pixelSize;
        Style = style;
        Clip = clip;
        IsClipped = clipped;
    }

    public CanvasDrawKind Kind { get; }

    /// <summary>First of the entry's four vertices (quads and glyphs); -1 for clip entries.</summary>
    public int VertexStart { get; }

    /// <summary>A quad's texture, sampled with the vertices' uv0 and tinted by their colours; null for a solid quad.</summary>
    public Texture? Texture { get; }

    /// <summary>
    /// The shader of a quad's material (<see cref="Shader.name"/>), null for the plain textured drawing. A backend
    /// draws the names of <see cref="CanvasShaders"/> as they say and any other name plainly.
    /// </summary>
    public string? ShaderName { get; }

    /// <summary>The value a quad's shader reads from its material (<see cref="CanvasShaders.MaskProgressProperty"/> of the mask switch); 0 otherwise.</summary>
    public float ShaderParameter { get; }

    /// <summary>A glyph's font.</summary>
    public UIFont? Font { get; }

    /// <summary>Index of the face of <see cref="Font"/> that has the glyph (the first one when none has it).</summary>
    public int Face { get; }

    /// <summary>A glyph's Unicode code point.</summary>
    public int CodePoint { get; }

    /// <summary>The size the glyph was laid out at (pixels per em), for choosing the raster size.</summary>
    public float PixelSize { get; }

    /// <summary>A glyph's style: bold is drawn thicker; italic is already in the slanted corners.</summary>
    public FontStyle Style { get; }

    /// <summary>
    /// The clip rectangle in force after this entry (clip entries), in screen pixels from the bottom-left,
    /// already intersected with the enclosing clips; meaningful only when <see cref="IsClipped"/>.
    /// </summary>
    public Rect Clip { get; }

    /// <summary>False after a pop back to no clip at all.</summary>
    public bool IsClipped { get; }
}

/// <summary>
/// What a canvas hands the backend each frame: its quads, glyphs and clip changes in drawing order (later
/// entries over earlier ones). Screen pixels, origin at the bottom-left, y up, like <see cref="Input.mousePosition"/>.
/// The buffers are kept between frames: <see cref="Clear"/> and refilling a list of the same size allocates nothing.
/// </summary>
public sealed class CanvasDrawList
{
    private CanvasDrawCommand[] _commands = new CanvasDrawCommand[64];
    private UIVertex[] _vertices = new UIVertex[256];
    private Rect[] _clipStack = new Rect[8];
    private int _commandCount;
    private int _vertexCount;
    private int _clipDepth;

    /// <summary>The entries in drawing order.</summary>
    public ReadOnlySpan<CanvasDrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    /// <summary>The vertices of all quads and glyphs, four per entry.</summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public int Count => _commandCount;

    /// <summary>Clips pushed and not yet popped.</summary>
    public int ClipDepth => _clipDepth;

    /// <summary>The four vertices of a quad or glyph entry.</summary>
    public ReadOnlySpan<UIVertex> GetCorners(in CanvasDrawCommand command) => _vertices.AsSpan(command.VertexStart, 4);

    /// <summary>Empties the list for a new frame, keeping its buffers.</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
        _vertexCount = 0;
        _clipDepth = 0;
    }

    /// <summary>
    /// A solid (texture null) or textured quad; corners top-left, top-right, bottom-right, bottom-left; drawn with
    /// the shader of that name (null: plainly).
    /// </summary>
    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft, Texture? texture,
        string? shaderName = null, float shaderParameter = 0f)
    {
        int start = AddCorners(topLeft, topRight, bottomRight, bottomLeft);
        Add(new CanvasDrawCommand(CanvasDrawKind.Quad, start, texture, shaderName, null, 0, 0, 0f, FontStyle.Normal, default, false, shaderParameter));
    }

    /// <summary>A quad from four consecutive vertices (as a mesh or the text generator emits them).</summary>
    public void AddQuad(ReadOnlySpan<UIVertex> corners, Texture? texture, string? shaderName = null, float shaderParameter = 0f) =>
        AddQuad(corners[0], corners[1], corners[2], corners[3], texture, shaderName, shaderParameter);

    /// <summary>
    /// A glyph filling the quad of four consecutive vertices (the glyph's box, slanted when italic), coloured by
    /// the vertex colours. The face that has the code point is looked up in <paramref name="font"/>.
    /// </summary>
    public void AddGlyph(ReadOnlySpan<UIVertex> corners, UIFont font, int codePoint, float pixelSize, FontStyle style)
    {
        ArgumentNullException.ThrowIfNull(font);
        int start = AddCorners(corners[0], corners[1], corners[2], corners[3]);
        Add(new CanvasDrawCommand(CanvasDrawKind.Glyph, start, null, null, font, font.FaceOf(codePoint), codePoint, pixelSize,
            style, default, false));
    }

    /// <summary>Clips what follows to a rectangle in screen pixels, inside any clip already in force.</summary>
    public void PushClip(Rect screenRect)
    {
        var clip = _clipDepth == 0 ? screenRect : Intersect(_clipStack[_clipDepth - 1], screenRect);
        if (_clipDepth == _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[_clipDepth++] = clip;
        Add(new CanvasDrawCommand(CanvasDrawKind.PushClip, -1, null, null, null, 0, 0, 0f, FontStyle.Normal, clip, true));
    }

    /// <summary>Ends the innermost clip. A pop without a push is ignored.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        bool clipped = _clipDepth > 0;
        var clip = clipped ? _clipStack[_clipDepth - 1] : default;
        Add(new CanvasDrawCommand(CanvasDrawKind.PopClip, -1, null, null, null, 0, 0, 0f, FontStyle.Normal, clip, clipped));
    }

    /// <summary>Makes this list a copy of another, reusing its own buffers.</summary>
    public void CopyFrom(CanvasDrawList source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Clear();
        if (_commands.Length < source._commandCount) _commands = new CanvasDrawCommand[source._commands.Length];
        if (_vertices.Length < source._vertexCount) _vertices = new UIVertex[source._vertices.Length];
        if (_clipStack.Length < source._clipDepth) _clipStack = new Rect[source._clipStack.Length];
        source.Commands.CopyTo(_commands);
        source.Vertices.CopyTo(_vertices);
        source._clipStack.AsSpan(0, source._clipDepth).CopyTo(_clipStack);
        _commandCount = source._commandCount;
        _vertexCount = source._vertexCount;
        _clipDepth = source._clipDepth;
    }

    /// <summary>Whether another list holds the same entries and vertices (the same textures, fonts and shaders).</summary>
    public bool SameAs(CanvasDrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other._commandCount != _commandCount || other._vertexCount != _vertexCount) return false;
        var vertices = System.Runtime.InteropServices.MemoryMarshal.AsBytes(Vertices);
        if (!vertices.SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(other.Vertices))) return false;
        for (int i = 0; i < _commandCount; i++)
            if (!Same(_commands[i], other._commands[i])) return false;
        return true;
    }

    private static bool Same(in CanvasDrawCommand a, in CanvasDrawCommand b) =>
        a.Kind == b.Kind && a.VertexStart == b.VertexStart && ReferenceEquals(a.Texture, b.Texture) && a.ShaderName == b.ShaderName &&
        a.ShaderParameter.Equals(b.ShaderParameter) && ReferenceEquals(a.Font, b.Font) && a.Face == b.Face && a.CodePoint == b.CodePoint &&
        a.PixelSize.Equals(b.PixelSize) && a.Style == b.Style && a.Clip == b.Clip && a.IsClipped == b.IsClipped;

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    private int AddCorners(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        int start = _vertexCount;
        _vertices[start] = a;
        _vertices[start + 1] = b;
        _vertices[start + 2] = c;
        _vertices[start + 3] = d;
        _vertexCount += 4;
        return start;
    }

    private void Add(in CanvasDrawCommand command)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount++] = command;
    }
}

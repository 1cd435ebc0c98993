using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>Shows a texture (or a part of it, <see cref="uvRect"/>) stretched over the rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (y up).</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => _texture ?? base.mainTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (_texture is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(_uvRect.xMin, _uvRect.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(_uvRect.xMax, _uvRect.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(_uvRect.xMax, _uvRect.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(_uvRect.xMin, _uvRect.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}

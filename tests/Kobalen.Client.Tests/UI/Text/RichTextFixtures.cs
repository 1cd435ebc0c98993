using System.Numerics;
using System.Text;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

/// <summary>Configuration files from memory and sprite loads that complete when the test says.</summary>
public sealed class MemoryAssetHost : IUIAssetHost
{
    public Dictionary<string, string> Configs { get; } = new();
    public List<(UIConfigTypeEnum Type, int Id, Action<Sprite?> Done)> Pending { get; } = new();

    public byte[]? LoadConfigBytes(string name) => Configs.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;

    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) => Pending.Add((type, id, done));

    public Texture2D LoadBundleTexture(string relativePath) => new(1, 1);

    public void Complete(int index, string spriteName)
    {
        var request = Pending[index];
        request.Done(new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), Vector4.Zero) { name = spriteName });
    }
}

/// <summary>Rich texts built without a canvas (one unit per pixel), their meshes read as quads.</summary>
public abstract class RichTextTest : UITest
{
    protected const string Table = """[{"Key": "[ok]", "X": 0.5, "Y": 0.25, "Size": 0.25}, {"Key": "[abcdefgh]", "X": 0, "Y": 0, "Size": 0.5}]""";

    protected RichTextTest()
    {
        Assets = new MemoryAssetHost();
        UIHost.Assets = Assets;
        EmojiConfigUtils.Clear();
    }

    protected MemoryAssetHost Assets { get; }

    public override void Dispose()
    {
        EmojiConfigUtils.Clear();
        base.Dispose();
    }

    protected static T NewText<T>(string text, float width = 600f, float height = 100f) where T : Text, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(width, height);
        var t = go.AddComponent<T>();
        t.fontSize = 20;
        t.text = text;
        return t;
    }

    /// <summary>The mesh of a graphic as its vertices (four per quad).</summary>
    protected static List<UIVertex> Mesh(Graphic graphic)
    {
        var vh = new VertexHelper();
        graphic.PopulateMesh(vh);
        var vertices = new List<UIVertex>();
        vh.CopyTo(vertices, new List<int>());
        return vertices;
    }

    /// <summary>The quad of character <paramref name="index"/> of a plain text of the same string and settings.</summary>
    protected static UIVertex[] PlainQuad(Text like, string text, int index)
    {
        var plain = NewText<Text>(text, like.rectTransform.sizeDelta.X, like.rectTransform.sizeDelta.Y);
        plain.supportRichText = like.supportRichText;
        var mesh = Mesh(plain);
        return mesh.Skip(4 * index).Take(4).ToArray();
    }
}

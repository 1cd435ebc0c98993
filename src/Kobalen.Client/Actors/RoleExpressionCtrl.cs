using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>
/// Expressions of a character's face: per expression a colour and a normal texture, applied to the face's own
/// material. A small developer panel offers one button per expression.
/// </summary>
public sealed class RoleExpressionCtrl : Behaviour
{
    public enum RoleExpressionType
    {
        Normal = 0,
        Smile = 1,
        Num = 2,
    }

    /// <summary>One expression's pair of face textures, set in the content.</summary>
    public sealed class ExpressionData
    {
        public RoleExpressionType expType;
        public Texture? mainTex;
        public Texture? normalTex;
    }

    // The panel's button labels, made once: the panel is drawn every frame on every character.
    private static readonly string[] s_labels = Enum.GetNames<RoleExpressionType>();

    public GameObject? faceRoot;
    public List<ExpressionData> expressions = new();
    private readonly Dictionary<RoleExpressionType, ExpressionData> _expressionTable = new();

    protected override void Start()
    {
        _expressionTable.Clear();
        foreach (var entry in expressions) _expressionTable.Add(entry.expType, entry);
    }

    /// <summary>Puts the expression's textures on the face; an expression without an entry changes nothing.</summary>
    public void SetExpression(RoleExpressionType type)
    {
        if (!_expressionTable.TryGetValue(type, out var entry) || faceRoot?.GetComponent<Renderer>() is not { } renderer) return;
        var material = renderer.material;
        material.SetTexture("_MainTex", entry.mainTex);
        material.SetTexture("_BumpMap", entry.normalTex);
    }

    /// <summary>The developer panel shows while the log is shown on screen, a developer's switch: players see none.</summary>
    protected override void OnDebugOverlay(IDebugOverlay overlay)
    {
        if (!Common.DebugLog.isShowMessage) return;
        for (int i = 0; i < (int)RoleExpressionType.Num; i++)
        {
            if (overlay.Button(new Rect(10f, 80f + 34f * i, 110f, 30f), s_labels[i])) SetExpression((RoleExpressionType)i);
        }
    }
}

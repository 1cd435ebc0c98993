using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// A page of the 3-D carousel. Asked to move, it glides in <see cref="MoveSeconds"/> (unscaled time, linearly)
/// into the place its neighbour on that side held when asked: its world position, rotation and colour. The
/// colour is its own renderer's, so pages that shared one material do not change together. A page that is
/// still moving ignores further requests.
/// </summary>
public sealed class ScrollViewItem : Behaviour
{
    /// <summary>The page's neighbours in the ring.</summary>
    public sealed class Neighbor
    {
        public GameObject? left;
        public GameObject? right;
    }

    public const float MoveSeconds = 0.3f;
    public const string ColorProperty = "_Color";

    /// <summary>The keys of a captured place, in their fixed order.</summary>
    public static readonly string[] StateKeys = ["position", "rotation", ColorProperty];

    public Neighbor neighbor = new();

    private GameObject? moveTarget;
    private bool isMoving;
    private readonly Dictionary<string, object> targetState = new();
    private Vector3 fromPosition;
    private Quaternion fromRotation;
    private Color fromColor;
    private float elapsed;

    public bool IsMoving => isMoving;

    public GameObject? MoveTarget => moveTarget;

    public IReadOnlyDictionary<string, object> TargetState => targetState;

    public void StartMove(SlideType slide)
    {
        if (isMoving) return;
        var target = slide switch
        {
            SlideType.Right => neighbor.right,
            SlideType.Left => neighbor.left,
            _ => moveTarget,
        };
        // Up and Down repeat the last side's target; with none known, or a neighbour gone, there is nowhere to go.
        if (!target) return;
        moveTarget = target;
        targetState.Clear();
        targetState["position"] = target!.transform.position;
        targetState["rotation"] = target.transform.rotation;
        targetState[ColorProperty] = ColorOf(target);
        fromPosition = transform.position;
        fromRotation = transform.rotation;
        fromColor = ColorOf(gameObject);
        elapsed = 0f;
        isMoving = true;
    }

    protected override void Update()
    {
        if (!isMoving) return;
        elapsed += Time.unscaledDeltaTime;
        var t = Math.Clamp(elapsed / MoveSeconds, 0f, 1f);
        transform.position = Vector3.Lerp(fromPosition, (Vector3)targetState["position"], t);
        transform.rotation = Quaternion.Slerp(fromRotation, (Quaternion)targetState["rotation"], t);
        SetColorOf(gameObject, Color.Lerp(fromColor, (Color)targetState[ColorProperty], t));
        if (t >= 1f) isMoving = false;
    }

    /// <summary>The colour of the object's renderer, white when it has none.</summary>
    public static Color ColorOf(GameObject page) =>
        page.GetComponent<Renderer>() is { } renderer ? renderer.material.GetColor(ColorProperty) : Color.white;

    public static void SetColorOf(GameObject page, Color color)
    {
        if (page.GetComponent<Renderer>() is { } renderer) renderer.material.SetColor(ColorProperty, color);
    }
}

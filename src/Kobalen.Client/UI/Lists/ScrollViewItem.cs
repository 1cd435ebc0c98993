using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Engine;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// A page of the 3-D carousel. Asked to move, it glides in <see cref="MoveSeconds"/> (unscaled time, linear tweens)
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

    private GameObject? _moveTarget;
    private bool _isMoving;
    private readonly Dictionary<string, object> _targetState = new();

    public bool IsMoving => _isMoving;

    public GameObject? MoveTarget => _moveTarget;

    public IReadOnlyDictionary<string, object> TargetState => _targetState;

    public void StartMove(SlideType slide)
    {
        if (_isMoving) return;
        var target = slide switch
        {
            SlideType.Right => neighbor.right,
            SlideType.Left => neighbor.left,
            _ => _moveTarget,
        };
        // Up and Down repeat the last side's target; with none known, or a neighbour gone, there is nowhere to go.
        if (!target) return;
        _moveTarget = target;
        _targetState.Clear();
        _targetState["position"] = target!.transform.position;
        _targetState["rotation"] = target.transform.rotation;
        _targetState[ColorProperty] = ColorOf(target);
        _isMoving = true;
        var move = PropertyTween.Position(transform, (Vector3)_targetState["position"], MoveSeconds).SetEase(EaseType.Linear).SetUpdate(true);
        PropertyTween.Rotation(transform, (Quaternion)_targetState["rotation"], MoveSeconds).SetEase(EaseType.Linear).SetUpdate(true);
        // The move ends with the colour's tween, or with the position's on a page that has no renderer.
        var last = GetComponent<Renderer>() is { } renderer
            ? PropertyTween.MaterialColor(renderer.material, ColorProperty, (Color)_targetState[ColorProperty], MoveSeconds).SetEase(EaseType.Linear).SetUpdate(true)
            : move;
        last.OnComplete(() => _isMoving = false);
    }

    /// <summary>The colour of the object's renderer, white when it has none.</summary>
    public static Color ColorOf(GameObject page) =>
        page.GetComponent<Renderer>() is { } renderer ? renderer.material.GetColor(ColorProperty) : Color.white;

    public static void SetColorOf(GameObject page, Color color)
    {
        if (page.GetComponent<Renderer>() is { } renderer) renderer.material.SetColor(ColorProperty, color);
    }
}

/*
 * Keeps the interaction flags of a control and derives one visual state from them. Pointer and
 * selection callbacks set a flag and then evaluate the state; property setters and canvas group
 * changes evaluate it as well, and DoStateTransition shows the result on the target graphic.
 * Enabling adds the control to a shared static list, refreshes the cached group permission and
 * shows the state at once, while disabling takes it off the list, clears the flags and restores
 * the graphic's look. Derived controls that override OnEnable, OnDisable or the pointer handlers
 * must call the base versions to keep this bookkeeping right.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>Colours of a control's states; the target graphic fades to state colour × multiplier.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// A plain default struct would have zeroed colours and a zero multiplier, so controls start
    /// from this block instead. Each read builds a new value, and editing the result changes no
    /// other control.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock other) => normalColor == other.normalColor && highlightedColor == other.highlightedColor &&
        pressedColor == other.pressedColor && selectedColor == other.selectedColor && disabledColor == other.disabledColor &&
        colorMultiplier == other.colorMultiplier && fadeDuration == other.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    /// <summary>
    /// Covers only some of the fields that Equals compares. Equal blocks still hash alike; blocks
    /// that differ just in selectedColor or fadeDuration share a hash and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier);
}

/// <summary>Sprites of a control's states for sprite swapping; an unset one shows the image's own sprite.</summary>
public struct SpriteState : IEquatable<SpriteState>
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;

    /// <summary>
    /// Sprites are compared by identity, so two separate sprite objects with the same picture count
    /// as different.
    /// </summary>
    public readonly bool Equals(SpriteState other) => ReferenceEquals(highlightedSprite, other.highlightedSprite) &&
        ReferenceEquals(pressedSprite, other.pressedSprite) && ReferenceEquals(selectedSprite, other.selectedSprite) &&
        ReferenceEquals(disabledSprite, other.disabledSprite);

    public override readonly bool Equals(object? obj) => obj is SpriteState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(highlightedSprite, pressedSprite, selectedSprite, disabledSprite);
}

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), and a visual state
/// (normal, highlighted under the pointer, pressed, selected, disabled) shown by tinting the target graphic or
/// swapping its sprite. A press selects the control in the event system.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Hands ClearAll to the registry before the class is first used, so the static list can be
    /// emptied from outside.
    /// </summary>
    static Selectable() => StaticRegistries.Register(ClearAll);

    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>
    /// Holds controls in the order they were enabled. It is exposed as a live view, not a copy, so
    /// enabling or disabling a control during a foreach over it makes the enumeration throw.
    /// </summary>
    private static readonly List<Selectable> s_all = new();

    private bool _interactable = true;
    /// <summary>
    /// Cached result of the walk up the hierarchy, so IsInteractable stays cheap. It is refreshed
    /// only in OnEnable and OnCanvasGroupChanged, so a change to a group above has to be reported
    /// through the latter.
    /// </summary>
    private bool _groupsAllowInteraction = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private SpriteState _spriteState;
    private Graphic? _targetGraphic;

    /// <summary>Every enabled control.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => s_all;

    public static int allSelectableCount => s_all.Count;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    protected bool hasSelectionFocus { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            // Stored before the selection is dropped, so a deselect callback that evaluates the
            // state already finds the control disabled.
            _interactable = value;
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
                es.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition { get => _transition; set { _transition = value; OnSetProperty(); } }

    /// <summary>
    /// The getter returns a copy of the struct. To change one colour, copy the block, edit it and
    /// assign it back, which also shows the new colours.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; OnSetProperty(); } }

    public SpriteState spriteState { get => _spriteState; set { _spriteState = value; OnSetProperty(); } }

    /// <summary>The graphic the transition tints or swaps.</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; OnSetProperty(); } }

    /// <summary>The target graphic as an image, or null.</summary>
    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllowInteraction;

    /// <summary>The canvas groups above changed; the state is evaluated again.</summary>
    internal void OnCanvasGroupChanged()
    {
        bool allowed = GroupsAllowInteraction();
        // Without a change in the combined permission there is nothing new to show, and no fade is
        // restarted.
        if (allowed == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allowed;
        OnSetProperty();
    }

    /// <summary>
    /// Walks from the control's own object to the root, and the nearest deciding group wins. A
    /// group that is interactable and ignores its parents ends the walk with true, even if a group
    /// above it is not interactable. Disabled groups are passed over.
    /// </summary>
    private bool GroupsAllowInteraction()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { isActiveAndEnabled: true } group) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority. A selected control under the pointer shows
            // Selected, not Highlighted, and a control that is not interactable shows Disabled
            // even while pressed.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelectionFocus) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    private void OnSetProperty() => DoStateTransition(currentSelectionState, false);

    /// <summary>Shows a state: fades the target graphic to its colour, or swaps its sprite.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Lets the setters run on a control that has no object yet or is inactive: they only store
        // their value, and OnEnable shows the state later.
        if (gameObject is null || !isActiveAndEnabled) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var tint = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                // The multiplier scales the state colour before the fade, and an instant change
                // uses a duration of 0.
                _targetGraphic?.CrossFadeColor(tint * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (image is { } img)
                {
                    // Normal clears the override, and so does a state whose sprite is unset; the
                    // image then shows its own sprite.
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => _spriteState.highlightedSprite,
                        SelectionState.Pressed => _spriteState.pressedSprite,
                        SelectionState.Selected => _spriteState.selectedSprite,
                        SelectionState.Disabled => _spriteState.disabledSprite,
                        _ => null,
                    };
                }
                break;
        }
    }

    /// <summary>Selects this control in the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Leaves a selection change already under way alone, so calling this from a selection
        // callback does not start a nested one.
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection needs an interactable control, but the pressed flag below is set either way.
        // The state getter hides it behind Disabled until the control becomes interactable.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button while the left one is held does not end the press.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // Focus is kept as a flag that follows the select and deselect callbacks, so evaluating
        // the state need not ask the event system.
        hasSelectionFocus = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelectionFocus = false;
        EvaluateAndTransitionToSelectionState();
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected override void Awake()
    {
        // Keeps a graphic assigned earlier and otherwise takes one from the same object. No state
        // is shown here; OnEnable does that.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        // Groups may have changed while the control was disabled, so the cache is rebuilt before
        // the state is read.
        _groupsAllowInteraction = GroupsAllowInteraction();
        // OnDisable cleared the focus flag, so it is restored here if the event system still has
        // this object selected.
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) hasSelectionFocus = true;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        // An inactive control may miss the matching up, exit or deselect callback; a flag left set
        // would show a wrong state on the next enable.
        isPointerDown = isPointerInside = hasSelectionFocus = false;
        // Resets the graphic directly, because DoStateTransition does nothing for an inactive
        // control. White removes the tint, and a null override brings back the image's own sprite.
        if (_transition == Transition.ColorTint) _targetGraphic?.CrossFadeColor(Color.white, 0f, true, true);
        else if (_transition == Transition.SpriteSwap && image is { } img) img.overrideSprite = null;
    }

    internal static void ClearAll() => s_all.Clear();
}

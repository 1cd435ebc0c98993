/*
 * Describes the canvas UI and event-system components to the component registry: each gets a name,
 * a factory that makes a blank instance, and a chain of named fields with a getter and a setter.
 * Register runs the whole list, and generic helpers add the fields that a family of components
 * shares before the concrete type's own fields are chained on. The helpers return the builder they
 * extend, still typed to the concrete component, which lets the calls nest and chain. Text, input
 * field and scroll rect helpers are public, so other code can register subclasses with the same
 * field set. The class keeps no state of its own; everything goes into ComponentTypes and its
 * builders.
 */
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>Registers the canvas UI components and their serialised fields, so templates and scenes can carry them.</summary>
public static class UIComponentTypes
{
    /// <summary>
    /// Each component needs its own entry here, even when its base class is registered, because
    /// Register is called with one concrete type and one factory. To add a field to a whole family,
    /// change the matching helper; to add it to one component, extend that component's chain.
    /// </summary>
    internal static void Register()
    {
        // The component key comes from nameof, so renaming the class changes the key that stored
        // data must use. Field keys are string literals, so renaming a property leaves them as
        // they are, and changing a literal breaks the match with data saved under the old key. The
        // same holds for the registrations below.
        ComponentTypes.Register<Canvas>(nameof(Canvas), () => new Canvas())
            .Field("renderMode", c => c.renderMode, (c, v) => c.renderMode = v)
            .Field("worldCamera", c => c.worldCamera, (c, v) => c.worldCamera = v)
            .Field("planeDistance", c => c.planeDistance, (c, v) => c.planeDistance = v)
            .Field("overrideSorting", c => c.overrideSorting, (c, v) => c.overrideSorting = v)
            .Field("sortingOrder", c => c.sortingOrder, (c, v) => c.sortingOrder = v)
            .Field("sortingLayerName", c => c.sortingLayerName, (c, v) => c.sortingLayerName = v)
            .Field("pixelPerfect", c => c.pixelPerfect, (c, v) => c.pixelPerfect = v);
        // Fields for the different scale modes are registered side by side without looking at
        // uiScaleMode, so a setting that the current mode may not use is still exposed for reading
        // and writing.
        ComponentTypes.Register<CanvasScaler>(nameof(CanvasScaler), () => new CanvasScaler())
            .Field("uiScaleMode", s => s.uiScaleMode, (s, v) => s.uiScaleMode = v)
            .Field("scaleFactor", s => s.scaleFactor, (s, v) => s.scaleFactor = v)
            .Field("referenceResolution", s => s.referenceResolution, (s, v) => s.referenceResolution = v)
            .Field("screenMatchMode", s => s.screenMatchMode, (s, v) => s.screenMatchMode = v)
            .Field("matchWidthOrHeight", s => s.matchWidthOrHeight, (s, v) => s.matchWidthOrHeight = v)
            .Field("referencePixelsPerUnit", s => s.referencePixelsPerUnit, (s, v) => s.referencePixelsPerUnit = v)
            .Field("physicalUnit", s => s.physicalUnit, (s, v) => s.physicalUnit = v)
            .Field("fallbackScreenDPI", s => s.fallbackScreenDPI, (s, v) => s.fallbackScreenDPI = v)
            .Field("defaultSpriteDPI", s => s.defaultSpriteDPI, (s, v) => s.defaultSpriteDPI = v);
        ComponentTypes.Register<CanvasGroup>(nameof(CanvasGroup), () => new CanvasGroup())
            .Field("alpha", g => g.alpha, (g, v) => g.alpha = v)
            .Field("interactable", g => g.interactable, (g, v) => g.interactable = v)
            .Field("blocksRaycasts", g => g.blocksRaycasts, (g, v) => g.blocksRaycasts = v)
            .Field("ignoreParentGroups", g => g.ignoreParentGroups, (g, v) => g.ignoreParentGroups = v);
        ComponentTypes.Register<GraphicRaycaster>(nameof(GraphicRaycaster), () => new GraphicRaycaster())
            .Field("ignoreReversedGraphics", r => r.ignoreReversedGraphics, (r, v) => r.ignoreReversedGraphics = v)
            .Field("blockingObjects", r => r.blockingObjects, (r, v) => r.blockingObjects = v)
            .Field("blockingMask", r => r.blockingMask, (r, v) => r.blockingMask = v);
        // Here padding is passed through in the property's own type. It does not use the
        // four-number Padding conversion, which serves only the layout groups' RectOffset.
        ComponentTypes.Register<RectMask2D>(nameof(RectMask2D), () => new RectMask2D())
            .Field("padding", m => m.padding, (m, v) => m.padding = v)
            .Field("softness", m => m.softness, (m, v) => m.softness = v);
        ComponentTypes.Register<Mask>(nameof(Mask), () => new Mask())
            .Field("showMaskGraphic", m => m.showMaskGraphic, (m, v) => m.showMaskGraphic = v);

        // T is inferred as Image from the inner Register call, so the chain can go on to Image's
        // own members after the shared graphic fields. Had the helper returned a builder of
        // Graphic, i.sprite and the lines after it would not compile.
        Graphic(ComponentTypes.Register<Image>(nameof(Image), () => new Image()))
            .Field("sprite", i => i.sprite, (i, v) => i.sprite = v)
            .Field("type", i => i.type, (i, v) => i.type = v)
            .Field("preserveAspect", i => i.preserveAspect, (i, v) => i.preserveAspect = v)
            .Field("fillCenter", i => i.fillCenter, (i, v) => i.fillCenter = v)
            .Field("fillMethod", i => i.fillMethod, (i, v) => i.fillMethod = v)
            .Field("fillAmount", i => i.fillAmount, (i, v) => i.fillAmount = v)
            .Field("fillClockwise", i => i.fillClockwise, (i, v) => i.fillClockwise = v)
            .Field("fillOrigin", i => i.fillOrigin, (i, v) => i.fillOrigin = v)
            .Field("pixelsPerUnitMultiplier", i => i.pixelsPerUnitMultiplier, (i, v) => i.pixelsPerUnitMultiplier = v)
            .Field("alphaHitTestMinimumThreshold", i => i.alphaHitTestMinimumThreshold, (i, v) => i.alphaHitTestMinimumThreshold = v);
        // Takes the shared graphic fields first, then adds a texture and a UV rectangle in place
        // of Image's sprite and fill settings.
        Graphic(ComponentTypes.Register<RawImage>(nameof(RawImage), () => new RawImage()))
            .Field("texture", i => i.texture, (i, v) => i.texture = v)
            .Field("uvRect", i => i.uvRect, (i, v) => i.uvRect = v);
        // Nothing is chained here because TextFields supplies the full set: it calls Graphic for
        // the shared fields, then adds the text settings. A new text field belongs in that helper,
        // so that other text kinds registered through it get the field too.
        TextFields(ComponentTypes.Register<Text>(nameof(Text), () => new Text()));
        // The key "IsHollowEvent" keeps the property's capital first letter, unlike the other
        // field keys registered here.
        Graphic(ComponentTypes.Register<HollowOutMask>(nameof(HollowOutMask), () => new HollowOutMask()))
            .Field("IsHollowEvent", m => m.IsHollowEvent, (m, v) => m.IsHollowEvent = v);
        Shadow(ComponentTypes.Register<Shadow>(nameof(Shadow), () => new Shadow()));
        // Outline satisfies the helper's Shadow constraint and registers no field beyond the three
        // shadow ones, but it keeps its own name and factory so that a stored outline is created
        // as an Outline.
        Shadow(ComponentTypes.Register<Outline>(nameof(Outline), () => new Outline()));

        // The horizontal and vertical groups differ only in name and factory; their fields come
        // from the one LayoutGroup helper and so stay identical.
        LayoutGroup(ComponentTypes.Register<HorizontalLayoutGroup>(nameof(HorizontalLayoutGroup), () => new HorizontalLayoutGroup()));
        LayoutGroup(ComponentTypes.Register<VerticalLayoutGroup>(nameof(VerticalLayoutGroup), () => new VerticalLayoutGroup()));
        // The grid spells out its fields instead of calling the LayoutGroup helper, whose child
        // control, expand and scale fields belong to HorizontalOrVerticalLayoutGroup. Padding,
        // childAlignment and spacing are therefore repeated under the same keys, and a change to
        // how padding is stored must be made in both places.
        ComponentTypes.Register<GridLayoutGroup>(nameof(GridLayoutGroup), () => new GridLayoutGroup())
            .Field("padding", g => Padding(g.padding), (g, v) => g.padding = Padding(v))
            .Field("childAlignment", g => g.childAlignment, (g, v) => g.childAlignment = v)
            .Field("startCorner", g => g.startCorner, (g, v) => g.startCorner = v)
            .Field("startAxis", g => g.startAxis, (g, v) => g.startAxis = v)
            .Field("cellSize", g => g.cellSize, (g, v) => g.cellSize = v)
            .Field("spacing", g => g.spacing, (g, v) => g.spacing = v)
            .Field("constraint", g => g.constraint, (g, v) => g.constraint = v)
            .Field("constraintCount", g => g.constraintCount, (g, v) => g.constraintCount = v);
        ComponentTypes.Register<ContentSizeFitter>(nameof(ContentSizeFitter), () => new ContentSizeFitter())
            .Field("horizontalFit", f => f.horizontalFit, (f, v) => f.horizontalFit = v)
            .Field("verticalFit", f => f.verticalFit, (f, v) => f.verticalFit = v);
        ComponentTypes.Register<LayoutElement>(nameof(LayoutElement), () => new LayoutElement())
            .Field("ignoreLayout", e => e.ignoreLayout, (e, v) => e.ignoreLayout = v)
            .Field("minWidth", e => e.minWidth, (e, v) => e.minWidth = v)
            .Field("minHeight", e => e.minHeight, (e, v) => e.minHeight = v)
            .Field("preferredWidth", e => e.preferredWidth, (e, v) => e.preferredWidth = v)
            .Field("preferredHeight", e => e.preferredHeight, (e, v) => e.preferredHeight = v)
            .Field("flexibleWidth", e => e.flexibleWidth, (e, v) => e.flexibleWidth = v)
            .Field("flexibleHeight", e => e.flexibleHeight, (e, v) => e.flexibleHeight = v)
            .Field("layoutPriority", e => e.layoutPriority, (e, v) => e.layoutPriority = v);

        Selectable(ComponentTypes.Register<Selectable>(nameof(Selectable), () => new Selectable()));
        // A button carries only the shared selectable fields; no click handler is among them, so
        // handlers have to be attached by code after the component is created.
        Selectable(ComponentTypes.Register<Button>(nameof(Button), () => new Button()));
        // The isOn setter goes through SetIsOnWithoutNotify instead of the property, so that
        // filling in a stored state is not treated as a change made by the user. Slider,
        // Scrollbar, Dropdown and InputField write their value or text in the same way.
        Selectable(ComponentTypes.Register<Toggle>(nameof(Toggle), () => new Toggle()))
            .Field("isOn", t => t.isOn, (t, v) => t.SetIsOnWithoutNotify(v))
            .Field("toggleTransition", t => t.toggleTransition, (t, v) => t.toggleTransition = v)
            .Field("graphic", t => t.graphic, (t, v) => t.graphic = v)
            .Field("group", t => t.group, (t, v) => t.group = v);
        // The group does not list its toggles. Membership is carried from the other side, by the
        // "group" field of each Toggle.
        ComponentTypes.Register<ToggleGroup>(nameof(ToggleGroup), () => new ToggleGroup())
            .Field("allowSwitchOff", g => g.allowSwitchOff, (g, v) => g.allowSwitchOff = v);
        // The value is listed after minValue, maxValue and wholeNumbers, so code that applies
        // fields in registration order has the range in place before it sets the value. Keep that
        // order when adding fields.
        Selectable(ComponentTypes.Register<Slider>(nameof(Slider), () => new Slider()))
            .Field("fillRect", s => s.fillRect, (s, v) => s.fillRect = v)
            .Field("handleRect", s => s.handleRect, (s, v) => s.handleRect = v)
            .Field("direction", s => s.direction, (s, v) => s.direction = v)
            .Field("minValue", s => s.minValue, (s, v) => s.minValue = v)
            .Field("maxValue", s => s.maxValue, (s, v) => s.maxValue = v)
            .Field("wholeNumbers", s => s.wholeNumbers, (s, v) => s.wholeNumbers = v)
            .Field("value", s => s.value, (s, v) => s.SetValueWithoutNotify(v));
        Selectable(ComponentTypes.Register<Scrollbar>(nameof(Scrollbar), () => new Scrollbar()))
            .Field("handleRect", s => s.handleRect, (s, v) => s.handleRect = v)
            .Field("direction", s => s.direction, (s, v) => s.direction = v)
            .Field("value", s => s.value, (s, v) => s.SetValueWithoutNotify(v))
            .Field("size", s => s.size, (s, v) => s.size = v)
            .Field("numberOfSteps", s => s.numberOfSteps, (s, v) => s.numberOfSteps = v);
        // Scroll rects skip the Selectable helper and take their whole field set from
        // ScrollRectFields, which subclasses can reuse.
        ScrollRectFields.Of(ComponentTypes.Register<ScrollRect>(nameof(ScrollRect), () => new ScrollRect()));
        InputFieldFields(ComponentTypes.Register<InputField>(nameof(InputField), () => new InputField()));
        // Options are stored as a plain list of their texts, so nothing else an option holds is
        // carried. A null text is written as an empty string: options with texts "Low" and null
        // give ["Low", ""]. Reading builds new OptionData objects, and a null list becomes an
        // empty one. The value is listed after the options because it selects among them.
        Selectable(ComponentTypes.Register<Dropdown>(nameof(Dropdown), () => new Dropdown()))
            .Field("template", d => d.template, (d, v) => d.template = v)
            .Field("captionText", d => d.captionText, (d, v) => d.captionText = v)
            .Field("captionImage", d => d.captionImage, (d, v) => d.captionImage = v)
            .Field("itemText", d => d.itemText, (d, v) => d.itemText = v)
            .Field("itemImage", d => d.itemImage, (d, v) => d.itemImage = v)
            .Field("options", d => d.options.Select(o => o.text ?? string.Empty).ToList(),
                (d, v) => d.options = (v ?? new List<string>()).Select(t => new Dropdown.OptionData(t)).ToList())
            .Field("value", d => d.value, (d, v) => d.SetValueWithoutNotify(v));

        ComponentTypes.Register<EventSystem>(nameof(EventSystem), () => new EventSystem())
            .Field("pixelDragThreshold", e => e.pixelDragThreshold, (e, v) => e.pixelDragThreshold = v)
            .Field("sendNavigationEvents", e => e.sendNavigationEvents, (e, v) => e.sendNavigationEvents = v)
            .Field("firstSelectedGameObject", e => e.firstSelectedGameObject, (e, v) => e.firstSelectedGameObject = v);
        // Registered without fields, so stored data can say only that the module is present; its
        // settings stay as the constructor leaves them.
        ComponentTypes.Register<StandaloneInputModule>(nameof(StandaloneInputModule), () => new StandaloneInputModule());
    }

    /// <summary>
    /// The material getter reads MaterialSet while the setter assigns material, so the two sides
    /// use different properties. T is only known to be a Graphic, so maskable is tested at run
    /// time: a graphic that is not a MaskableGraphic reads as false, and a write to it is ignored.
    /// </summary>
    private static ComponentTypeBuilder<T> Graphic<T>(ComponentTypeBuilder<T> builder) where T : Graphic => builder
        .Field("color", g => g.color, (g, v) => g.color = v)
        .Field("material", g => g.MaterialSet, (g, v) => g.material = v)
        .Field("raycastTarget", g => g.raycastTarget, (g, v) => g.raycastTarget = v)
        .Field("raycastPadding", g => g.raycastPadding, (g, v) => g.raycastPadding = v)
        .Field("maskable", g => g is MaskableGraphic m && m.maskable, (g, v) => { if (g is MaskableGraphic m) m.maskable = v; });

    private static ComponentTypeBuilder<T> Shadow<T>(ComponentTypeBuilder<T> builder) where T : Shadow => builder
        .Field("effectColor", s => s.effectColor, (s, v) => s.effectColor = v)
        .Field("effectDistance", s => s.effectDistance, (s, v) => s.effectDistance = v)
        .Field("useGraphicAlpha", s => s.useGraphicAlpha, (s, v) => s.useGraphicAlpha = v);

    /// <summary>
    /// The constraint is HorizontalOrVerticalLayoutGroup, not a wider layout base, because the
    /// child control, expand and scale flags are read from it. Padding is converted to an int array
    /// on reading and back to a RectOffset on writing.
    /// </summary>
    private static ComponentTypeBuilder<T> LayoutGroup<T>(ComponentTypeBuilder<T> builder) where T : HorizontalOrVerticalLayoutGroup => builder
        .Field("padding", g => Padding(g.padding), (g, v) => g.padding = Padding(v))
        .Field("childAlignment", g => g.childAlignment, (g, v) => g.childAlignment = v)
        .Field("spacing", g => g.spacing, (g, v) => g.spacing = v)
        .Field("childForceExpandWidth", g => g.childForceExpandWidth, (g, v) => g.childForceExpandWidth = v)
        .Field("childForceExpandHeight", g => g.childForceExpandHeight, (g, v) => g.childForceExpandHeight = v)
        .Field("childControlWidth", g => g.childControlWidth, (g, v) => g.childControlWidth = v)
        .Field("childControlHeight", g => g.childControlHeight, (g, v) => g.childControlHeight = v)
        .Field("childScaleWidth", g => g.childScaleWidth, (g, v) => g.childScaleWidth = v)
        .Field("childScaleHeight", g => g.childScaleHeight, (g, v) => g.childScaleHeight = v)
        .Field("reverseArrangement", g => g.reverseArrangement, (g, v) => g.reverseArrangement = v);

    /// <summary>
    /// Shared by the plain selectable, button, toggle, slider, scrollbar and dropdown, and by input
    /// fields through InputFieldFields, so a field added here appears on them all.
    /// </summary>
    private static ComponentTypeBuilder<T> Selectable<T>(ComponentTypeBuilder<T> builder) where T : Selectable => builder
        .Field("interactable", s => s.interactable, (s, v) => s.interactable = v)
        .Field("transition", s => s.transition, (s, v) => s.transition = v)
        .Field("colors", s => s.colors, (s, v) => s.colors = v)
        .Field("spriteState", s => s.spriteState, (s, v) => s.spriteState = v)
        .Field("targetGraphic", s => s.targetGraphic, (s, v) => s.targetGraphic = v);

    /// <summary>Padding is stored as four numbers: left, right, top, bottom.</summary>
    private static int[] Padding(RectOffset p) => [p.left, p.right, p.top, p.bottom];

    /// <summary>
    /// Reverses the conversion above: [1, 2, 3, 4] gives left 1, right 2, top 3, bottom 4. A null
    /// array, or one of any other length such as [5, 5], gives a default RectOffset instead of an
    /// exception. Both directions must keep the same order, or the sides would swap on a round
    /// trip.
    /// </summary>
    private static RectOffset Padding(int[]? v) => v is { Length: 4 } ? new RectOffset(v[0], v[1], v[2], v[3]) : new RectOffset();

    /// <summary>The serialised fields of a text, for the text and the client's text kinds.</summary>
    public static ComponentTypeBuilder<T> TextFields<T>(ComponentTypeBuilder<T> builder) where T : Text => Graphic(builder)
        .Field("text", t => t.text, (t, v) => t.text = v)
        .Field("fontSize", t => t.fontSize, (t, v) => t.fontSize = v)
        .Field("fontStyle", t => t.fontStyle, (t, v) => t.fontStyle = v)
        .Field("lineSpacing", t => t.lineSpacing, (t, v) => t.lineSpacing = v)
        .Field("supportRichText", t => t.supportRichText, (t, v) => t.supportRichText = v)
        .Field("alignment", t => t.alignment, (t, v) => t.alignment = v)
        .Field("alignByGeometry", t => t.alignByGeometry, (t, v) => t.alignByGeometry = v)
        .Field("horizontalOverflow", t => t.horizontalOverflow, (t, v) => t.horizontalOverflow = v)
        .Field("verticalOverflow", t => t.verticalOverflow, (t, v) => t.verticalOverflow = v)
        .Field("resizeTextForBestFit", t => t.resizeTextForBestFit, (t, v) => t.resizeTextForBestFit = v)
        .Field("resizeTextMinSize", t => t.resizeTextMinSize, (t, v) => t.resizeTextMinSize = v)
        .Field("resizeTextMaxSize", t => t.resizeTextMaxSize, (t, v) => t.resizeTextMaxSize = v);

    /// <summary>The serialised fields of an input field, for the field and the client's field kinds.</summary>
    public static ComponentTypeBuilder<T> InputFieldFields<T>(ComponentTypeBuilder<T> builder) where T : InputField => Selectable(builder)
        .Field("textComponent", f => f.textComponent, (f, v) => f.textComponent = v)
        .Field("placeholder", f => f.placeholder, (f, v) => f.placeholder = v)
        .Field("text", f => f.text, (f, v) => f.SetTextWithoutNotify(v))
        .Field("characterLimit", f => f.characterLimit, (f, v) => f.characterLimit = v)
        .Field("contentType", f => f.contentType, (f, v) => f.contentType = v)
        .Field("lineType", f => f.lineType, (f, v) => f.lineType = v)
        .Field("inputType", f => f.inputType, (f, v) => f.inputType = v)
        .Field("characterValidation", f => f.characterValidation, (f, v) => f.characterValidation = v)
        .Field("readOnly", f => f.readOnly, (f, v) => f.readOnly = v)
        .Field("asteriskChar", f => f.asteriskChar, (f, v) => f.asteriskChar = v)
        .Field("caretBlinkRate", f => f.caretBlinkRate, (f, v) => f.caretBlinkRate = v)
        .Field("caretWidth", f => f.caretWidth, (f, v) => f.caretWidth = v)
        .Field("caretColor", f => f.caretColor, (f, v) => f.caretColor = v)
        .Field("selectionColor", f => f.selectionColor, (f, v) => f.selectionColor = v);
}

/// <summary>The template fields of a scroll rect, shared by the registrations of its subclasses.</summary>
public static class ScrollRectFields
{
    /// <summary>
    /// Generic over T so that a subclass registration gets back a builder of its own type and can
    /// chain further fields after these.
    /// </summary>
    public static ComponentTypeBuilder<T> Of<T>(ComponentTypeBuilder<T> builder) where T : ScrollRect => builder
            .Field("content", s => s.content, (s, v) => s.content = v)
            .Field("horizontal", s => s.horizontal, (s, v) => s.horizontal = v)
            .Field("vertical", s => s.vertical, (s, v) => s.vertical = v)
            .Field("movementType", s => s.movementType, (s, v) => s.movementType = v)
            .Field("elasticity", s => s.elasticity, (s, v) => s.elasticity = v)
            .Field("inertia", s => s.inertia, (s, v) => s.inertia = v)
            .Field("decelerationRate", s => s.decelerationRate, (s, v) => s.decelerationRate = v)
            .Field("scrollSensitivity", s => s.scrollSensitivity, (s, v) => s.scrollSensitivity = v)
            .Field("viewport", s => s.viewport, (s, v) => s.viewport = v)
            .Field("horizontalScrollbar", s => s.horizontalScrollbar, (s, v) => s.horizontalScrollbar = v)
            .Field("verticalScrollbar", s => s.verticalScrollbar, (s, v) => s.verticalScrollbar = v)
            .Field("horizontalScrollbarVisibility", s => s.horizontalScrollbarVisibility, (s, v) => s.horizontalScrollbarVisibility = v)
            .Field("verticalScrollbarVisibility", s => s.verticalScrollbarVisibility, (s, v) => s.verticalScrollbarVisibility = v);
}

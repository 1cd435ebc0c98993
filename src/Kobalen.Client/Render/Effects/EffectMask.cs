using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Render;

/// <summary>
/// Makes the particle effects and UI graphics below it obey the rectangular clipping of an ancestor (a scroll area's
/// mask). Once the panel's opening animation has ended it gives the particle materials (their own copies) the stencil
/// values of a masked area ("_StencilComp" 4, "_Stencil" 2, or 8 and 0 without a mask), turns the area's rectangle
/// clipping on for the graphics, and gives the mask object an image with the particle-mask material, which marks the
/// area the masked particles may draw in. In icon mode the particles are scaled to the icon (its width over 130).
/// Every enable applies it once more.
/// </summary>
public sealed class EffectMask : Behaviour
{
    public enum MaskMode
    {
        ICON = 0,
        OTHER = 1,
    }

    public const float IconBaseWidth = 130f;
    public const string MaskMaterialPath = "Material/UI_PSMask";
    public const int MaskedCompare = 4, UnmaskedCompare = 8;
    public const int MaskedStencil = 2, UnmaskedStencil = 0;

    public MaskMode maskMode = MaskMode.ICON;

    private float _scaleFactor = 1f;
    private bool _isApplied;
    private bool _isReady;
    private List<GameObject> _scaledObjects = new();
    private bool _maskMaterialSet;

    public float ScaleFactor => _scaleFactor;
    public bool IsApplied => _isApplied;
    public IReadOnlyList<GameObject> ScaledObjects => _scaledObjects;

    protected override void OnEnable()
    {
        _isApplied = false;
        _isReady = false;
        _scaledObjects = new List<GameObject>();
    }

    protected override void Update()
    {
        if (_isApplied || transform.parent is null) return;
        _scaleFactor = (transform is RectTransform rt ? rt.rect.width : 0f) / IconBaseWidth;

        RectMask2D? mask = null;
        Animator? animated = null;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (mask is null && t.GetComponent<RectMask2D>() is { } found)
            {
                mask = found;
                _maskMaterialSet = false;
            }
            animated ??= t.GetComponent<Animator>();
        }

        bool ready = animated is null || !animated.enabled || animated.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f;
        if (ready) _isReady = true;
        else if (!_isReady) return;

        _isApplied = true;
        var particles = GetComponentsInChildren<ParticleSystem>(true);
        var graphics = GetComponentsInChildren<MaskableGraphic>(true);
        bool masked = mask is not null;
        // A zero-wide icon would scale its particles to nothing (and unscaling would divide by zero): they keep their size.
        bool scale = maskMode == MaskMode.ICON && _scaleFactor > 0f;
        foreach (var system in particles)
        {
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer)
            {
                var material = renderer.material;
                material.SetFloat(ParticleClipAreas.CompareProperty, masked ? MaskedCompare : UnmaskedCompare);
                material.SetFloat(ParticleClipAreas.ReferenceProperty, masked ? MaskedStencil : UnmaskedStencil);
            }
            var go = system.gameObject;
            if (!scale || _scaledObjects.Contains(go)) continue;
            go.transform.localScale *= _scaleFactor;
            _scaledObjects.Add(go);
        }
        foreach (var graphic in graphics)
        {
            if (masked) graphic.EnableRectClipping(mask!.rectTransform);
            else graphic.DisableRectClipping();
        }
        if (!masked) return;
        var maskImage = mask!.GetComponent<Image>();
        if (maskImage is null)
        {
            maskImage = mask.gameObject.AddComponent<Image>();
            maskImage.raycastTarget = false;
            maskImage.material = Resources.Load<Material>(MaskMaterialPath);
            _maskMaterialSet = true;
        }
        else if (!_maskMaterialSet)
        {
            maskImage.material = Resources.Load<Material>(MaskMaterialPath);
            _maskMaterialSet = true;
        }
    }

    protected override void OnDisable()
    {
        if (maskMode != MaskMode.ICON || _scaleFactor <= 0f) return;
        foreach (var go in _scaledObjects)
            if (go) go.transform.localScale /= _scaleFactor;
    }
}

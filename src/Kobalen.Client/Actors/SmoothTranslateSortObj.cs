using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>Lines the visible children (cards) of a UI container up in one row, at once or with a short slide.</summary>
public sealed class SmoothTranslateSortObj : Behaviour
{
    private const float SlideSeconds = 0.1f;

    private RectTransform? _rect;
    public float m_cardOffset = -640f;
    public float m_cardWidth = 148f;

    protected override void Start() => _rect = GetComponent<RectTransform>();

    /// <summary>Places every active rectangle child at its slot; cards already there are left alone.</summary>
    public void SmoothTranslateSort(bool immediately)
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect is null) return;
        int k = 0;
        for (int i = 0; i < _rect.childCount; i++)
        {
            var child = _rect.GetChild(i);
            if (child is not RectTransform || !child.gameObject.activeInHierarchy) continue;
            var target = new Vector3(m_cardWidth * k + m_cardOffset, 0f, 0f);
            k++;
            if (child.localPosition == target) continue;
            if (immediately) child.localPosition = target;
            else TweenLocalPosition.Begin(child.gameObject, child.localPosition, target, SlideSeconds, 0f);
        }
    }
}

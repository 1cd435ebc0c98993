using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Lines the active children of its object up in a column around an anchor's height, then each frame shifts each
/// one sideways by <see cref="positionCurve"/> of its nearness to the anchor line, so items near the line stand out
/// (a wheel-like list). Something else moves the items vertically; this component owns only their x.
/// </summary>
public sealed class AnimationCurveHelper : Behaviour
{
    public AnimationCurve? positionCurve;
    private readonly List<GameObject> _items = new();
    private readonly List<Vector2> _basePositions = new();
    private float _anchorY;
    private bool _debugMode;
    private bool _isRunning;
    private bool _isNarrowScreen;

    /// <summary>Whether the per-frame offsets are applied.</summary>
    public bool IsRunning => _isRunning;

    /// <summary>Starts (or restarts) with the anchor's height as the anchor line.</summary>
    public void SetAnimationCurveData(GameObject anchor)
    {
        _isNarrowScreen = IsNarrowScreen();
        _anchorY = anchor.transform.position.Y;
        _items.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var p = child.transform.position;
            child.transform.position = new Vector3(p.X, _anchorY, 0f);
            _items.Add(child);
        }
        if (_items.Count == 0)
        {
            Debug.LogWarning($"[AnimationCurveHelper] {name} has no active item to lay out");
            _isRunning = false;
            return;
        }
        LayoutItems();
        RecordBasePositions();
        _isRunning = true;
    }

    public void OpenDebugMode(bool on) => _debugMode = on;

    protected override void Update()
    {
        if (_isRunning) UpdateItemOffsets();
    }

    protected override void OnDisable() => _isRunning = false;

    private bool IsNarrowScreen() => Screen.height > 0 && (float)Screen.width / Screen.height <= 1.3333334f;

    private void LayoutItems()
    {
        int n = _items.Count;
        float h = 0f;
        if (_items[0].transform is RectTransform rect) h = rect.rect.height;
        else LogDebug($"{_items[0].name} has no UI rectangle: items are laid out without height");
        int k = n >= 6 ? (_isNarrowScreen ? 3 : 4) : n / 2 + (n > 2 ? 1 : 0);
        float c = _isNarrowScreen ? -0.15f : -0.2f;
        for (int i = 0; i < n; i++)
        {
            var p = _items[i].transform.position;
            float y = (h * k / 100f + p.Y + h * i / -100f) + i * c + -0.05f;
            _items[i].transform.position = new Vector3(p.X, y, 0f);
        }
    }

    private void RecordBasePositions()
    {
        _basePositions.Clear();
        foreach (var item in _items)
        {
            var p = item.transform.position;
            _basePositions.Add(new Vector2(p.X, p.Y));
        }
    }

    private float EvaluateOffset(float distance)
    {
        float s = 1f - Math.Min(distance / 5f, 1f);
        if (positionCurve is null) return 0f;
        return positionCurve.Evaluate(s * s * 0.5f);
    }

    private void UpdateItemOffsets()
    {
        float shift = _isNarrowScreen ? -1.5f : -1.7f;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item) continue;
            var p = item.transform.position;
            float x = EvaluateOffset(MathF.Abs(p.Y - _anchorY)) + _basePositions[i].X + shift;
            item.transform.position = new Vector3(x, p.Y, 0f);
        }
    }

    private void LogDebug(string message)
    {
        if (_debugMode) Debug.Log("[AnimationCurveHelper] " + message);
    }
}

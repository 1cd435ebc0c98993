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
    private readonly List<GameObject> items = new();
    private readonly List<Vector2> basePositions = new();
    private float anchorY;
    private bool debugMode;
    private bool isRunning;
    private bool isNarrowScreen;

    /// <summary>Whether the per-frame offsets are applied.</summary>
    public bool IsRunning => isRunning;

    /// <summary>Starts (or restarts) with the anchor's height as the anchor line.</summary>
    public void SetAnimationCurveData(GameObject anchor)
    {
        isNarrowScreen = IsNarrowScreen();
        anchorY = anchor.transform.position.Y;
        items.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var p = child.transform.position;
            child.transform.position = new Vector3(p.X, anchorY, 0f);
            items.Add(child);
        }
        if (items.Count == 0)
        {
            Debug.LogWarning($"[AnimationCurveHelper] {name} has no active item to lay out");
            isRunning = false;
            return;
        }
        LayoutItems();
        RecordBasePositions();
        isRunning = true;
    }

    public void OpenDebugMode(bool on) => debugMode = on;

    protected override void Update()
    {
        if (isRunning) UpdateItemOffsets();
    }

    protected override void OnDisable() => isRunning = false;

    private bool IsNarrowScreen() => Screen.height > 0 && (float)Screen.width / Screen.height <= 1.3333334f;

    private void LayoutItems()
    {
        int n = items.Count;
        float h = 0f;
        if (items[0].transform is RectTransform rect) h = rect.rect.height;
        else LogDebug($"{items[0].name} has no UI rectangle: items are laid out without height");
        int k = n >= 6 ? (isNarrowScreen ? 3 : 4) : n / 2 + (n > 2 ? 1 : 0);
        float c = isNarrowScreen ? -0.15f : -0.2f;
        for (int i = 0; i < n; i++)
        {
            var p = items[i].transform.position;
            float y = (h * k / 100f + p.Y + h * i / -100f) + i * c + -0.05f;
            items[i].transform.position = new Vector3(p.X, y, 0f);
        }
    }

    private void RecordBasePositions()
    {
        basePositions.Clear();
        foreach (var item in items)
        {
            var p = item.transform.position;
            basePositions.Add(new Vector2(p.X, p.Y));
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
        float shift = isNarrowScreen ? -1.5f : -1.7f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item) continue;
            var p = item.transform.position;
            float x = EvaluateOffset(MathF.Abs(p.Y - anchorY)) + basePositions[i].X + shift;
            item.transform.position = new Vector3(x, p.Y, 0f);
        }
    }

    private void LogDebug(string message)
    {
        if (debugMode) Debug.Log("[AnimationCurveHelper] " + message);
    }
}

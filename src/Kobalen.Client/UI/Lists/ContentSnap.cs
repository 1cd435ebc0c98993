using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// The glide of a list's content toward the place it had when the list started: the content child nearest that
/// anchor is found, and each step moves the content a frame's share of the way so that the child lands on it.
/// </summary>
internal sealed class ContentSnap
{
    public Vector3 AnchorPos { get; private set; }

    public Vector3 CurrentPos { get; private set; }

    public Vector3 LastPos { get; private set; }

    public Vector3 Move => CurrentPos - LastPos;

    /// <summary>Child index of the content child nearest the anchor; −1 when the content has none.</summary>
    public int NearestIndex { get; private set; } = -1;

    public void Start(Transform content)
    {
        var p = content.position;
        AnchorPos = new Vector3(p.X, p.Y, 0f);
        CurrentPos = LastPos = p;
    }

    public void Measure(Transform content) => CurrentPos = content.position;

    public void EndFrame() => LastPos = CurrentPos;

    /// <summary>The anchor less the nearest child's position (zero with no children); the earlier child wins a tie.</summary>
    public Vector3 FindNearest(Transform content)
    {
        NearestIndex = NearestChild(content, AnchorPos, out var offset);
        return offset;
    }

    /// <summary>
    /// The index of the content child nearest the point (−1 with no children) and the point less its position;
    /// distances are measured in 3-D and the earlier child wins a tie.
    /// </summary>
    public static int NearestChild(Transform content, Vector3 point, out Vector3 offset)
    {
        var best = float.PositiveInfinity;
        var index = -1;
        offset = Vector3.Zero;
        for (var i = 0; i < content.childCount; i++)
        {
            var candidate = point - content.GetChild(i).position;
            var length = candidate.Length();
            if (length < best)
            {
                best = length;
                offset = candidate;
                index = i;
            }
        }
        return index;
    }

    /// <summary>
    /// One smoothing step of the content toward current + offset, with the frame's time as smoothing time and a
    /// velocity from rest; true when the step's speed is below 0.01, which hands the content back to the
    /// scroll rect's inertia.
    /// </summary>
    public static bool Step(Transform content, Vector3 offset, bool moveX, bool moveY, ScrollRect? scroll)
    {
        if (!moveX) offset.X = 0f;
        if (!moveY) offset.Y = 0f;
        var velocity = Vector3.Zero;
        var dt = Time.deltaTime;
        var current = content.position;
        content.position = Vectors.SmoothDamp(current, current + offset, ref velocity, dt, float.PositiveInfinity, dt);
        var resting = velocity.Length() < 0.01f;
        if (scroll is not null) scroll.inertia = resting;
        return resting;
    }
}

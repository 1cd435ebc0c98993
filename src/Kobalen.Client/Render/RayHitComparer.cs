using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Orders ray hits by distance, nearest first.</summary>
public sealed class RayHitComparer : IComparer<RaycastHit>
{
    public static readonly RayHitComparer Comparer = new();

    public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
}

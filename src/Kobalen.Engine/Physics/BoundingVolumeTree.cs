/*
 * Finds the items whose boxes a ray or a query box meets, without testing them all. Build orders
 * item numbers by box centre and lays the nodes out in parallel arrays, with the root at index 0;
 * Raycast and Overlap then walk those arrays and skip subtrees whose bounds miss. Item numbers are
 * indices into the box array given to Build. That array is kept, not copied, so changed boxes need
 * a new Build before the next query.
 */
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>What a ray walk through a <see cref="BoundingVolumeTree"/> does with each item whose box it meets.</summary>
internal interface IRayVisitor
{
    /// <summary>Tests the item; returns the distance up to which the walk must still look.</summary>
    float Visit(int item, float maxDistance);
}

/// <summary>
/// A bounding-volume hierarchy over item boxes, rebuilt whole (median split on the widest axis) whenever the
/// boxes change. Queries walk it with a stack on the stack, so they allocate nothing.
/// </summary>
internal sealed class BoundingVolumeTree
{
    private const int LeafSize = 2;
    private Vector3[] _min = [], _max = [];
    /// <summary>
    /// A leaf has a _count above 0 and owns that many entries of _items from _first on. An inner
    /// node has _count 0 and uses _left and _right.
    /// </summary>
    private int[] _left = [], _right = [], _first = [], _count = [];
    /// <summary>
    /// A permutation of the item numbers, sorted so that each node covers one contiguous run.
    /// </summary>
    private int[] _items = [];
    private Vector3[] _centres = [];
    private Bounds[] _boxes = [];
    private int _nodeCount;

    public void Build(Bounds[] boxes, int count)
    {
        _boxes = boxes;
        // The arrays only grow, so after a smaller build their tails hold stale data; _nodeCount
        // and the node links keep queries out of it.
        if (_items.Length < count)
        {
            _items = new int[count];
            _centres = new Vector3[count];
            // A binary tree with at most count leaves has at most 2 * count - 1 nodes, so
            // BuildNode cannot run past the arrays.
            int nodes = Math.Max(1, 2 * count);
            _min = new Vector3[nodes];
            _max = new Vector3[nodes];
            _left = new int[nodes];
            _right = new int[nodes];
            _first = new int[nodes];
            _count = new int[nodes];
        }
        for (int i = 0; i < count; i++)
        {
            _items[i] = i;
            _centres[i] = boxes[i].center;
        }
        _nodeCount = 0;
        if (count > 0) BuildNode(0, count);
    }

    /// <summary>
    /// Fills the node for one run of _items and returns its index. The index is taken before the
    /// recursion, which makes the first call's node the root, 0.
    /// </summary>
    private int BuildNode(int first, int count)
    {
        int node = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cMin = min;
        var cMax = max;
        for (int i = first; i < first + count; i++)
        {
            var b = _boxes[_items[i]];
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
            // Centres get bounds of their own because the split follows their spread, not the size
            // of the boxes.
            cMin = Vector3.Min(cMin, _centres[_items[i]]);
            cMax = Vector3.Max(cMax, _centres[_items[i]]);
        }
        _min[node] = min;
        _max[node] = max;
        if (count <= LeafSize)
        {
            _first[node] = first;
            _count[node] = count;
            return node;
        }
        var extent = cMax - cMin;
        // Ties go to the earlier axis: extents (2, 5, 5) choose 1, the y axis.
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Halving by number, not by position, ends the recursion even when all centres coincide,
        // and keeps the tree shallow: 5 items split into 2 and 3, then the 3 into 1 and 2.
        int half = count / 2;
        // Reorders only this node's run, so runs of finished nodes stay valid.
        _items.AsSpan(first, count).Sort(new AxisOrder(_centres, axis));
        // Needed because the arrays are reused: a leaf count left from an earlier build would make
        // this inner node read as a leaf.
        _count[node] = 0;
        _left[node] = BuildNode(first, half);
        _right[node] = BuildNode(first + half, count - half);
        return node;
    }

    /// <summary>Visits the items whose boxes the ray meets within maxDistance, nearer nodes first.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, ref TVisitor visitor) where TVisitor : IRayVisitor
    {
        if (_nodeCount == 0) return;
        // A zero direction component gives an infinite inverse, which Slab handles.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            // Tested again on popping, since a visit may have shortened maxDistance after the node
            // was pushed.
            if (!Slab(origin, inv, _min[node], _max[node], maxDistance, out _)) continue;
            if (_count[node] > 0)
            {
                for (int i = _first[node], end = i + _count[node]; i < end; i++)
                {
                    var box = _boxes[_items[i]];
                    // The visitor's answer becomes the new limit, so a close hit prunes the boxes
                    // and nodes beyond it.
                    if (Slab(origin, inv, box.min, box.max, maxDistance, out _)) maxDistance = visitor.Visit(_items[i], maxDistance);
                }
                continue;
            }
            int near = _left[node], far = _right[node];
            bool hitNear = Slab(origin, inv, _min[near], _max[near], maxDistance, out float tNear);
            bool hitFar = Slab(origin, inv, _min[far], _max[far], maxDistance, out float tFar);
            if (hitNear && hitFar && tFar < tNear) (near, far) = (far, near);
            if (hitFar || hitNear)
            {
                if (top + 2 > stack.Length) throw new InvalidOperationException("bounding-volume tree too deep");
                // The far child goes in first, so the near one is popped next and can shorten the
                // ray before the far one is tested.
                if (hitNear && hitFar) { stack[top++] = far; stack[top++] = near; }
                else stack[top++] = hitNear ? near : far;
            }
        }
    }

    /// <summary>Adds the items whose boxes overlap the given box.</summary>
    public void Overlap(Bounds box, List<int> results)
    {
        // Results are appended in tree order; the list is not cleared here, so the caller empties
        // it.
        if (_nodeCount == 0) return;
        var min = box.min;
        var max = box.max;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Touches(min, max, _min[node], _max[node])) continue;
            if (_count[node] > 0)
            {
                for (int i = _first[node], end = i + _count[node]; i < end; i++)
                {
                    var b = _boxes[_items[i]];
                    if (Touches(min, max, b.min, b.max)) results.Add(_items[i]);
                }
                continue;
            }
            stack[top++] = _left[node];
            stack[top++] = _right[node];
        }
    }

    /// <summary>
    /// Boxes that merely share a face count as touching.
    /// </summary>
    private static bool Touches(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>
    /// Intersects the ray's spans between the three pairs of box planes. From the origin along +x,
    /// a box with x from 2 to 5 around the axis gives tEnter 2 and exit 5; with maxDistance 1 the
    /// exit drops to 1 and the box is missed. An origin inside the box gives tEnter 0.
    /// </summary>
    private static bool Slab(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance, out float tEnter)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // NaN (0 × ∞ on a box face) must not reject the box: MathF.Max/Min skip it the way the slab needs.
        tEnter = MathF.Max(MathF.Max(Num(lo.X, float.NegativeInfinity), Num(lo.Y, float.NegativeInfinity)), MathF.Max(Num(lo.Z, float.NegativeInfinity), 0f));
        float tExit = MathF.Min(MathF.Min(Num(hi.X, float.PositiveInfinity), Num(hi.Y, float.PositiveInfinity)), MathF.Min(Num(hi.Z, float.PositiveInfinity), maxDistance));
        return tEnter <= tExit;
    }

    /// <summary>
    /// The fallback is the value that does not constrain the slab, leaving the decision to the
    /// other axes.
    /// </summary>
    private static float Num(float v, float fallback) => float.IsNaN(v) ? fallback : v;

    /// <summary>
    /// Compares item numbers by their centres on one axis; a struct, so the sort needs no comparer
    /// object of its own class.
    /// </summary>
    private readonly struct AxisOrder(Vector3[] centres, int axis) : IComparer<int>
    {
        public int Compare(int a, int b) => RayMath.Get(centres[a], axis).CompareTo(RayMath.Get(centres[b], axis));
    }
}

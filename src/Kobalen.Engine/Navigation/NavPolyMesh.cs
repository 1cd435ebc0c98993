/*
 * Answers navigation queries over a baked mesh: which polygon lies under or near a point, where a
 * step along the surface ends, and which corners a route turns at. The constructor measures the
 * polygons, files them in a grid and then links neighbours, in that order because linking reads
 * both the measurements and the grid. Locate and Nearest turn positions into the polygon numbers
 * that MoveAlong and FindPath take. FindPath searches the links, walks the parents back into a
 * corridor and has Funnel pull that corridor tight. Searches share one set of buffers per
 * instance, so two must not overlap.
 */
using System.Numerics;

namespace Kobalen.Engine.AI;

/// <summary>
/// A navigation mesh ready for queries: its polygons with their neighbours across shared edge stretches
/// (portals), a grid over the ground plane for finding polygons by position, and the search state of A*.
/// Heights come from each polygon's plane; the grid and the portal tests work in x–z.
/// </summary>
internal sealed class NavPolyMesh
{
    /// <summary>
    /// Slack in x–z units for calling two edges collinear, and also the shortest overlap that
    /// counts as a portal.
    /// </summary>
    private const float EdgeTolerance = 0.01f;
    /// <summary>
    /// Largest height gap across which two edges still link; MoveAlong also uses it as the height
    /// limit when it looks up its final polygon.
    /// </summary>
    private const float MaxStepHeight = 0.6f;

    private readonly Vector3[] _vertices;
    private readonly int[] _first;
    private readonly int[] _size;
    private readonly int[] _indices;
    private readonly int[] _areas;
    private readonly Vector3[] _centres;
    private readonly Vector4[] _planes;
    private readonly (float MinX, float MinZ, float MaxX, float MaxZ)[] _boxes;
    private readonly List<Link>[] _links;

    private readonly float _cell;
    private readonly float _originX, _originZ;
    private readonly int _columns, _rows;
    /// <summary>
    /// Row by row, cell (cx, cz) at cz * _columns + cx. Each cell holds polygon numbers in
    /// ascending order, and a polygon appears in every cell its padded box touches.
    /// </summary>
    private readonly int[][] _grid;

    // A* state, reused by every search; a stamp tells this search's entries from older ones.
    private readonly int[] _stamp;
    /// <summary>
    /// Closed flag, cost, parent and entry point mean something only where the polygon's stamp
    /// equals _search; elsewhere they are leftovers.
    /// </summary>
    private readonly bool[] _closed;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly Vector3[] _entry;
    private readonly PriorityQueue<int, float> _open = new();
    private int _search;
    private readonly List<int> _corridor = new();
    private readonly List<(Vector3 Left, Vector3 Right)> _portals = new();

    /// <summary>
    /// Polygon is the neighbour and A–B the shared stretch. Both directions store the ends in the
    /// same order, so A is not always on the traveller's left.
    /// </summary>
    internal readonly record struct Link(int Polygon, Vector3 A, Vector3 B);

    public NavPolyMesh(NavMeshData data)
    {
        // These arrays are shared with the data object, not copied. Changing them later would
        // leave the planes, boxes, grid and links computed here out of step.
        _vertices = data.vertices;
        _size = data.polygonSizes;
        _indices = data.indices;
        _areas = data.areas;
        int n = _size.Length;
        _first = new int[n];
        _centres = new Vector3[n];
        _planes = new Vector4[n];
        _boxes = new (float, float, float, float)[n];
        _links = new List<Link>[n];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        double span = 0;
        // The step adds the size of the current polygon before p moves on, so sizes 4, 3, 5 give
        // first indices 0, 4, 7.
        for (int p = 0, at = 0; p < n; at += _size[p], p++)
        {
            _first[p] = at;
            var centre = Vector3.Zero;
            float x0 = float.PositiveInfinity, z0 = float.PositiveInfinity, x1 = float.NegativeInfinity, z1 = float.NegativeInfinity;
            for (int k = 0; k < _size[p]; k++)
            {
                var v = _vertices[_indices[at + k]];
                centre += v;
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                z0 = MathF.Min(z0, v.Z); z1 = MathF.Max(z1, v.Z);
            }
            _centres[p] = centre / _size[p];
            _boxes[p] = (x0, z0, x1, z1);
            // PlaneOf reads the polygon's first index and centre, so both must be set before this
            // call.
            _planes[p] = PlaneOf(p);
            _links[p] = new List<Link>(4);
            minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x1);
            minZ = MathF.Min(minZ, z0); maxZ = MathF.Max(maxZ, z1);
            span += MathF.Max(x1 - x0, z1 - z0);
        }
        // A cell is twice the mean of the polygons' longer box sides, but at least 0.25: sides of
        // 2 and 6 average 4 and give cells of 8. An empty mesh gets a single empty cell, so
        // lookups need no special case and return -1.
        _cell = n == 0 ? 1f : MathF.Max(0.25f, (float)(span / n) * 2f);
        _originX = n == 0 ? 0 : minX;
        _originZ = n == 0 ? 0 : minZ;
        _columns = n == 0 ? 1 : Math.Max(1, (int)MathF.Ceiling((maxX - minX) / _cell) + 1);
        _rows = n == 0 ? 1 : Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / _cell) + 1);
        var cells = new List<int>[_columns * _rows];
        for (int p = 0; p < n; p++)
        {
            var (x0, z0, x1, z1) = _boxes[p];
            // The padding puts polygons that meet exactly on a cell border into a common cell.
            // Connect compares only polygons that share a cell and would miss such neighbours
            // without it.
            for (int cz = CellZ(z0 - EdgeTolerance); cz <= CellZ(z1 + EdgeTolerance); cz++)
                for (int cx = CellX(x0 - EdgeTolerance); cx <= CellX(x1 + EdgeTolerance); cx++)
                    (cells[cz * _columns + cx] ??= new List<int>()).Add(p);
        }
        _grid = Array.ConvertAll(cells, c => c?.ToArray() ?? []);
        Connect();
        _stamp = new int[n];
        _closed = new bool[n];
        _cost = new float[n];
        _parent = new int[n];
        _entry = new Vector3[n];
    }

    /// <summary>
    /// Clamping sends positions outside the mesh to a border cell, so the index stays valid; the
    /// exact tests that follow decide whether the point really belongs there.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cell), 0, _columns - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cell), 0, _rows - 1);

    /// <summary>
    /// The modulo wraps k = size back to the first vertex, which lets edge loops ask for k + 1
    /// without treating the closing edge apart.
    /// </summary>
    private Vector3 V(int polygon, int k) => _vertices[_indices[_first[polygon] + (k % _size[polygon])]];

    /// <summary>The polygon's plane as (a, b, c, d) with a·x + b·y + c·z + d = 0 and b > 0 (Newell's method).</summary>
    private Vector4 PlaneOf(int p)
    {
        var normal = Vector3.Zero;
        for (int k = 0; k < _size[p]; k++)
        {
            var a = V(p, k);
            var b = V(p, k + 1);
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        // Flipping makes the result independent of the winding order. A polygon with almost no
        // area seen from above gets a level plane instead, because HeightAt divides by the
        // normal's Y.
        if (normal.Y < 0) normal = -normal;
        if (normal.Y < 1e-6f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        return new Vector4(normal, -Vector3.Dot(normal, _centres[p]));
    }

    public float HeightAt(int p, float x, float z)
    {
        var pl = _planes[p];
        // The plane equation solved for y. It also gives a height outside the polygon's outline,
        // so callers test containment first or accept the extended plane.
        return -(pl.X * x + pl.Z * z + pl.W) / pl.Y;
    }

    public int AreaOf(int p) => _areas[p];

    /// <summary>Links polygons whose edges overlap along a common line (shared edges and T-junctions alike).</summary>
    private void Connect()
    {
        var seen = new HashSet<long>();
        for (int cell = 0; cell < _grid.Length; cell++)
        {
            var polys = _grid[cell];
            for (int i = 0; i < polys.Length; i++)
                for (int j = i + 1; j < polys.Length; j++)
                {
                    int p = Math.Min(polys[i], polys[j]), q = Math.Max(polys[i], polys[j]);
                    // Two polygons can share several cells, and without this check they would be
                    // linked once per shared cell. The smaller number fills the upper 32 bits and
                    // the larger the lower, so each pair has one key.
                    if (!seen.Add(((long)p << 32) | (uint)q)) continue;
                    var (px0, pz0, px1, pz1) = _boxes[p];
                    var (qx0, qz0, qx1, qz1) = _boxes[q];
                    if (px0 > qx1 + EdgeTolerance || qx0 > px1 + EdgeTolerance || pz0 > qz1 + EdgeTolerance || qz0 > pz1 + EdgeTolerance) continue;
                    LinkIfTouching(p, q);
                }
        }
    }

    private void LinkIfTouching(int p, int q)
    {
        for (int i = 0; i < _size[p]; i++)
        {
            var a = V(p, i);
            var b = V(p, i + 1);
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            float length = ab.Length();
            if (length < 1e-5f) continue;
            var u = ab / length;
            for (int j = 0; j < _size[q]; j++)
            {
                var c = V(q, j);
                var d = V(q, j + 1);
                // Both ends of the other edge on this edge's line.
                var ac = new Vector2(c.X - a.X, c.Z - a.Z);
                var ad = new Vector2(d.X - a.X, d.Z - a.Z);
                // With u of unit length, each cross product is the distance of an end of q's edge
                // from the line through p's edge.
                if (MathF.Abs(u.X * ac.Y - u.Y * ac.X) > EdgeTolerance || MathF.Abs(u.X * ad.Y - u.Y * ad.X) > EdgeTolerance) continue;
                float tc = Vector2.Dot(ac, u), td = Vector2.Dot(ad, u);
                // The overlap is measured along p's edge. On an edge of length 4, a neighbour's
                // edge running from 6 back to 2 gives t0 = 2 and t1 = 4, a portal 2 long.
                float t0 = MathF.Max(0f, MathF.Min(tc, td)), t1 = MathF.Min(length, MathF.Max(tc, td));
                // Drops edges that only meet at a corner, and collinear edges that lie apart, for
                // which t1 - t0 is negative.
                if (t1 - t0 < EdgeTolerance) continue;
                var s0 = Vector3.Lerp(a, b, t0 / length);
                var s1 = Vector3.Lerp(a, b, t1 / length);
                // Both ends must be within step height of q's plane, so a floor passing above
                // another in x–z does not link to it.
                if (MathF.Abs(s0.Y - HeightAt(q, s0.X, s0.Z)) > MaxStepHeight || MathF.Abs(s1.Y - HeightAt(q, s1.X, s1.Z)) > MaxStepHeight) continue;
                _links[p].Add(new Link(q, s0, s1));
                _links[q].Add(new Link(p, s0, s1));
            }
        }
    }

    private bool ContainsXZ(int p, float x, float z)
    {
        var (x0, z0, x1, z1) = _boxes[p];
        if (x < x0 - 1e-4f || x > x1 + 1e-4f || z < z0 - 1e-4f || z > z1 + 1e-4f) return false;
        // Inside means every edge sees the point on the same side, whichever way the polygon
        // winds; this relies on convex polygons. A cross product near zero counts as on the edge
        // and has no vote.
        int sign = 0;
        for (int k = 0; k < _size[p]; k++)
        {
            var a = V(p, k);
            var b = V(p, k + 1);
            float cross = (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>The polygon under a point (the one whose surface is nearest in height), or -1.</summary>
    public int Locate(Vector3 point, float maxHeight, int areaMask)
    {
        int best = -1;
        float bestDy = maxHeight;
        // One cell is enough, since every polygon is filed under all cells its box covers. With
        // floors at heights 0 and 3, a point at 2.2 and a limit of 2, the lower floor is 2.2 away
        // and rejected, and the upper wins at 0.8.
        foreach (int p in _grid[CellZ(point.Z) * _columns + CellX(point.X)])
        {
            if (!InMask(p, areaMask) || !ContainsXZ(p, point.X, point.Z)) continue;
            float dy = MathF.Abs(HeightAt(p, point.X, point.Z) - point.Y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// Area 3 tests bit value 8. Only the low five bits of the area count, so area 33 shares the
    /// bit of area 1.
    /// </summary>
    private bool InMask(int p, int areaMask) => (areaMask & (1 << (_areas[p] & 31))) != 0;

    /// <summary>The nearest point of the mesh within maxDistance, or -1.</summary>
    public int Nearest(Vector3 point, float maxDistance, int areaMask, out Vector3 nearest)
    {
        nearest = point;
        int best = -1;
        // Starting from the squared limit makes the range inclusive. If nothing qualifies, the out
        // value stays the point asked about. A polygon met in several cells is just measured again
        // with the same result.
        float bestD2 = maxDistance * maxDistance;
        int cx0 = CellX(point.X - maxDistance), cx1 = CellX(point.X + maxDistance);
        int cz0 = CellZ(point.Z - maxDistance), cz1 = CellZ(point.Z + maxDistance);
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
                foreach (int p in _grid[cz * _columns + cx])
                {
                    if (!InMask(p, areaMask)) continue;
                    var q = ClosestOn(p, point);
                    float d2 = Vector3.DistanceSquared(q, point);
                    if (d2 <= bestD2)
                    {
                        bestD2 = d2;
                        best = p;
                        nearest = q;
                    }
                }
        return best;
    }

    /// <summary>The point of a polygon nearest to a point.</summary>
    public Vector3 ClosestOn(int p, Vector3 point)
    {
        // Over the polygon the answer lies straight above or below the point, not perpendicular to
        // a sloping surface.
        if (ContainsXZ(p, point.X, point.Z)) return new Vector3(point.X, HeightAt(p, point.X, point.Z), point.Z);
        var best = V(p, 0);
        float bestD2 = float.PositiveInfinity;
        for (int k = 0; k < _size[p]; k++)
        {
            // The spot on each edge is chosen in x–z, but the edges compete by full 3D distance.
            var q = ClosestOnSegmentXZ(V(p, k), V(p, k + 1), point);
            float d2 = Vector3.DistanceSquared(q, point);
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = q;
            }
        }
        return best;
    }

    private static Vector3 ClosestOnSegmentXZ(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z, len2 = dx * dx + dz * dz;
        // An edge with no length in x–z yields its first end. For a = (0,0,0), b = (4,2,0), p =
        // (3,5,1), t is 12 / 16 = 0.75 and the point is (3, 1.5, 0), its height taken from the
        // edge.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// Where a walker on polygon <paramref name="from"/> ends up heading for <paramref name="target"/>: the
    /// polygon under the target when it can be reached through neighbours, else the nearest point of the
    /// polygons it passes (it slides along the mesh's border). Allocates nothing.
    /// </summary>
    public int MoveAlong(int from, Vector3 start, Vector3 target, int areaMask, out Vector3 result)
    {
        int current = from;
        // The limit bounds the work and guarantees an end: links run both ways and the line tested
        // stays start to target, so a portal just crossed can match again.
        for (int step = 0; step < 8; step++)
        {
            if (ContainsXZ(current, target.X, target.Z))
            {
                result = new Vector3(target.X, HeightAt(current, target.X, target.Z), target.Z);
                return current;
            }
            int next = -1;
            foreach (var link in _links[current])
            {
                if (!InMask(link.Polygon, areaMask) || !ContainsXZ(link.Polygon, target.X, target.Z)) continue;
                next = link.Polygon;
                break;
            }
            if (next < 0)
            {
                // Not one step away: the next polygon over whose portal the straight line leaves.
                foreach (var link in _links[current])
                    if (InMask(link.Polygon, areaMask) && SegmentsCrossXZ(start, target, link.A, link.B)) { next = link.Polygon; break; }
            }
            if (next < 0 || next == current) break;
            current = next;
        }
        // Also covers a target reached on the last step, because ClosestOn then returns the spot
        // at the target's x–z. The result may lie on a shared border, so Locate picks the polygon
        // nearest in height there, and current stands in when none qualifies.
        result = ClosestOn(current, target);
        int other = Locate(result, MaxStepHeight, areaMask);
        return other >= 0 ? other : current;
    }

    private static bool SegmentsCrossXZ(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        static float Cross(Vector3 o, Vector3 p, Vector3 q) => (p.X - o.X) * (q.Z - o.Z) - (p.Z - o.Z) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        // Each segment's ends must lie on different sides of the other's line. Zero counts with
        // the negative side, so parallel segments on one line do not cross.
        return ((d1 > 0) != (d2 > 0)) && ((d3 > 0) != (d4 > 0));
    }

    /// <summary>
    /// A* over the polygons from the start's polygon to the end's, then the funnel over the portals. Corners
    /// go into the list (start first). Unreachable ends give the path to the reached polygon nearest the end.
    /// </summary>
    public NavMeshPathStatus FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        // Raising the number makes all older entries stale without clearing arrays. Before it can
        // overflow, the stamps are zeroed and counting restarts at 1, since 0 marks a polygon not
        // yet visited.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }
        _open.Clear();
        Open(startPoly, -1, 0f, start, end);
        int reached = startPoly;
        float reachedH = Vector3.Distance(start, end);
        bool found = false;
        while (_open.TryDequeue(out int p, out _))
        {
            // The queue cannot lower a priority, so a polygon reached more cheaply is queued
            // again; its outdated entries surface later and are skipped here.
            if (_closed[p]) continue;
            _closed[p] = true;
            float h = Vector3.Distance(_entry[p], end);
            // Remembers the closed polygon whose entry point is nearest the end, which is where a
            // partial path will finish.
            if (h < reachedH)
            {
                reached = p;
                reachedH = h;
            }
            if (p == endPoly)
            {
                reached = p;
                found = true;
                break;
            }
            foreach (var link in _links[p])
            {
                int q = link.Polygon;
                if (!InMask(q, areaMask) || (_stamp[q] == _search && _closed[q])) continue;
                var entry = ClosestOnSegmentXZ(link.A, link.B, _entry[p]);
                // Into the last polygon the entry leans toward the end, for a truer cost. From
                // (0,0,0) to (4,0,4) through a portal at z = 3 spanning x 0 to 4, the nearest
                // entry (0,0,3) totals 7.12, while (2,0,3) totals 5.84 against a straight 5.66.
                if (q == endPoly) entry = ClosestOnSegmentXZ(link.A, link.B, Vector3.Lerp(_entry[p], end, 0.5f));
                float g = _cost[p] + Vector3.Distance(_entry[p], entry);
                if (_stamp[q] == _search && g >= _cost[q]) continue;
                Open(q, p, g, entry, end);
            }
        }
        var finish = found ? end : ClosestOn(reached, end);
        _corridor.Clear();
        // Parents lead from the reached polygon back to the start, whose parent is -1, so the list
        // must be reversed for Funnel.
        for (int p = reached; p >= 0; p = _parent[p]) _corridor.Add(p);
        _corridor.Reverse();
        Funnel(start, finish, corners);
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private void Open(int p, int parent, float cost, Vector3 entry, Vector3 end)
    {
        _stamp[p] = _search;
        // Clears a flag that may remain from an earlier search, which would otherwise make
        // FindPath skip this polygon.
        _closed[p] = false;
        _cost[p] = cost;
        _parent[p] = parent;
        _entry[p] = entry;
        // Cost so far plus the straight distance left, which can never exceed the true remaining
        // length from this entry point.
        _open.Enqueue(p, cost + Vector3.Distance(entry, end));
    }

    /// <summary>String pulling through the corridor's portals (the simple stupid funnel).</summary>
    private void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        _portals.Clear();
        // Start and end are added as portals of zero width, so the scan needs no special first or
        // last step. A corridor of one polygon has just these two and yields a straight line.
        _portals.Add((start, start));
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int p = _corridor[i], q = _corridor[i + 1];
            foreach (var link in _links[p])
            {
                if (link.Polygon != q) continue;
                // Seen from inside p, looking out through the portal: which end lies to the left.
                var c = _centres[p];
                var mid = (link.A + link.B) * 0.5f;
                // With the centre at (0,0) and the portal's middle at (2,0) in x–z, an A at (2,1)
                // gives 2, so it is the left end.
                bool aLeft = Cross(c, mid, link.A) > 0;
                _portals.Add(aLeft ? (link.A, link.B) : (link.B, link.A));
                break;
            }
        }
        _portals.Add((end, end));

        corners.Add(start);
        var apex = start;
        var left = _portals[0].Left;
        var right = _portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < _portals.Count; i++)
        {
            var (l, r) = _portals[i];
            // The right side moves in when the new right end is not right of the old one.
            if (Cross(apex, right, r) >= 0f)
            {
                // A right side still at the apex has no direction, so any new end is taken.
                // Otherwise the new end must stay right of the left side for the funnel to narrow.
                if (SameXZ(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right end has crossed the left side, so the path must bend at the left
                    // point. Scanning restarts just after that point's portal, because later
                    // portals were judged from the old apex.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // The mirror case for the left side. It compares with a right side that may just have
            // moved for this same portal.
            if (Cross(apex, left, l) <= 0f)
            {
                if (SameXZ(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        // Skips a corner within 0.0001 of the last one, as when the path ends on a bend. If start
        // and end coincide, the list keeps one corner.
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) return;
        corners.Add(p);
    }

    /// <summary>
    /// Height is ignored here as it is in Cross, so two points one above the other count as the
    /// same funnel point.
    /// </summary>
    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    /// <summary>Positive when b lies left of the direction o → a, seen from above (x right, z ahead).</summary>
    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
}

using System.Numerics;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.Tests.World.Tutorial;

/// <summary>
/// The tutorial trail over the sample content's bundles: a character with a navigation agent on a flat mesh (a
/// strip along x, or a winding strip of many turns), the sample trail marker, and a target object.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialNavTests : IDisposable
{
    private const string Marker = "Tutorial_Trail_Marker";

    private readonly BundleTestBed _bed = new();
    private NavMeshAgent _agent = null!;
    private readonly Transform _target;

    public TutorialNavTests()
    {
        _bed.Preload();
        _target = new GameObject("Trail_Target").transform;
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>A strip 20 long and 4 wide at that height, from x = 0, with the character at (1, h, 0).</summary>
    private void Strip(float height = 0f)
    {
        NavMesh.AddNavMeshData(new NavMeshData(
            [new(0f, height, -2f), new(0f, height, 2f), new(20f, height, 2f), new(20f, height, -2f)], [4], [0, 1, 2, 3]));
        Character(new Vector3(1f, height, 0f));
    }

    private void Character(Vector3 at)
    {
        var body = new GameObject("Walker");
        body.transform.position = at;
        _agent = body.AddComponent<NavMeshAgent>();
        Assert.True(_agent.isOnNavMesh);
    }

    /// <summary>
    /// Squares of a strip 6 wide and 60 long, with a wall across every other row that leaves a gap at the left or
    /// the right end by turns: a path from one end to the other turns at each gap.
    /// </summary>
    private static void Winding()
    {
        const int width = 6, rows = 60;
        var vertices = new List<Vector3>();
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= width; x++) vertices.Add(new Vector3(x, 0f, z));
        var sizes = new List<int>();
        var indices = new List<int>();
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < width; x++)
            {
                bool wall = z % 2 == 1 && (z / 2 % 2 == 0 ? x < width - 1 : x >= 1);
                if (wall) continue;
                int a = z * (width + 1) + x;
                sizes.Add(4);
                indices.AddRange([a, a + width + 1, a + width + 2, a + 1]);
            }
        NavMesh.AddNavMeshData(new NavMeshData(vertices.ToArray(), sizes.ToArray(), indices.ToArray()));
    }

    private static TutorialNav Nav() => TutorialNav.Instance;

    /// <summary>Starts the trail to the target and steps until the marker pool has come and the trail is laid.</summary>
    private TutorialNav Lay(Vector3 target, float distance = 1.5f, float height = -1f)
    {
        _target.position = target;
        var nav = Nav();
        nav.Distance = distance;
        nav.ArrowHeight = height;
        nav.Follow(Marker, _agent, _target);
        _bed.RunUntil(() => nav.Markers.Count > 0);
        return nav;
    }

    private static float[] Along(TutorialNav nav, Vector3 from) => nav.Markers.Select(m => Vector3.Distance(from, m.transform.position)).ToArray();

    [Theory]
    [InlineData(1.5f, new[] { 0f, 1.533f, 3.067f })]
    [InlineData(2f, new[] { 0f, 2.3f })]
    [InlineData(5f, new[] { 0f })]
    public void A_straight_path_splits_evenly_into_markers_from_the_start_and_none_at_the_target(float distance, float[] expected)
    {
        Strip();
        var start = _agent.transform.position;
        var nav = Lay(new Vector3(5.6f, 0f, 0f), distance);
        var along = Along(nav, start);
        Assert.Equal(expected.Length, along.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], along[i], 2);
        // Each looks along the path.
        Assert.All(nav.Markers, m => Assert.True(Vector3.Distance(Vector3.UnitX, m.transform.forward) < 1e-3f, $"forward {m.transform.forward}"));
        Assert.All(nav.Markers, m => Assert.True(m.activeInHierarchy));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.2f, 0.2f)]
    public void The_markers_stand_at_the_path_height_or_at_the_height_asked_for(float arrowHeight, float expected)
    {
        Strip(height: 1f);
        var nav = Lay(new Vector3(8f, 1f, 0f), 1.5f, arrowHeight);
        Assert.Equal(4, nav.Markers.Count);
        Assert.All(nav.Markers, m => Assert.Equal(expected, m.transform.position.Y, 4));
    }

    [Fact]
    public void A_path_of_more_than_32_corners_gets_markers_up_to_its_32nd_corner_only()
    {
        Winding();
        Character(new Vector3(0.5f, 0f, 0.5f));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 59.5f), NavMesh.AllAreas, path));
        var corners = path.corners;
        Assert.True(corners.Length > 33, $"the winding path has {corners.Length} corners");

        var nav = Lay(new Vector3(0.5f, 0f, 59.5f), distance: 100f);
        // With a spacing longer than any stretch, one marker at each corner but the 32nd.
        Assert.Equal(corners.Take(31), nav.Markers.Select(m => m.transform.position));
    }

    [Fact]
    public void Moving_the_character_lays_the_whole_trail_again_and_standing_still_leaves_it()
    {
        Strip();
        var nav = Lay(new Vector3(5.6f, 0f, 0f));
        var first = nav.Markers.Select(m => m.transform.position).ToList();

        // The target moves, the character does not: the trail stays as it was.
        _target.position = new Vector3(12f, 0f, 0f);
        _bed.Host.Step(5);
        Assert.Equal(first, nav.Markers.Select(m => m.transform.position));

        _agent.transform.position = new Vector3(3f, 0f, 0f);
        _bed.Host.Step();
        Assert.Equal([0f, 1.5f, 3f, 4.5f, 6f, 7.5f], Along(nav, new Vector3(3f, 0f, 0f)).Select(d => MathF.Round(d, 3)));
        // The markers of the first trail went back to the pool and came out again.
        Assert.Equal(6, nav.Markers.Distinct().Count());
        Assert.Equal(6, _bed.Pools.GetPools()[Marker].GetActiveCount());
    }

    [Fact]
    public void Hiding_takes_the_markers_back_and_stops_following_until_the_next_target()
    {
        Strip();
        var nav = Lay(new Vector3(5.6f, 0f, 0f));
        var markers = nav.Markers.ToList();
        nav.Hide();
        Assert.False(nav.gameObject.activeSelf);
        Assert.Empty(nav.Markers);
        Assert.All(markers, m => Assert.False(m.activeSelf));

        nav.gameObject.SetActive(true);
        _agent.transform.position = new Vector3(3f, 0f, 0f);
        _bed.Host.Step(3);
        Assert.Empty(nav.Markers);
    }

    [Fact]
    public void Without_a_marker_pool_the_trail_ends_with_one_error_and_moves_meanwhile_ask_for_no_second_one()
    {
        Strip();
        _target.position = new Vector3(5.6f, 0f, 0f);
        var nav = Nav();
        // The bundle layer reports the missing template in its own lines, once for each request.
        using (_bed.ExpectError("[LoadPrefabAsync]no this prefab:missing_marker"))
        using (_bed.ExpectError("ResourceManager.Load:null == kPrefab : Missing_Marker"))
        using (_bed.ExpectError("[TutorialNav]no marker pool:Missing_Marker"))
        {
            nav.Follow("Missing_Marker", _agent, _target);
            nav.Follow("Missing_Marker", _agent, _target);
            for (int i = 0; i < 5; i++)
            {
                _agent.transform.position += new Vector3(0.3f, 0f, 0f);
                _bed.Host.Step();
            }
            _bed.RunUntil(() => _bed.Errors.Any(e => e.StartsWith("[TutorialNav]", StringComparison.Ordinal)));
            _agent.transform.position += new Vector3(0.3f, 0f, 0f);
            _bed.Host.Step(5);
        }
        Assert.Single(_bed.Errors, e => e.StartsWith("ResourceManager.Load:", StringComparison.Ordinal));
        Assert.Single(_bed.Errors, e => e.StartsWith("[TutorialNav]", StringComparison.Ordinal));
        Assert.Empty(nav.Markers);
    }

    [Fact]
    public void A_target_name_that_finds_nothing_is_reported_and_without_the_town_only_the_object_is_shown()
    {
        var nav = Nav();
        nav.Hide();
        using (_bed.ExpectError("target is null."))
            nav.SetTarget(Marker, "No_Such_Object");
        Assert.False(nav.gameObject.activeSelf);

        nav.SetTarget(Marker, "Trail_Target");
        Assert.True(nav.gameObject.activeSelf);
        Assert.Null(nav._target);
        _bed.Host.Step(3);
        Assert.Empty(nav.Markers);
    }

    [Fact]
    public void The_instance_is_made_on_its_own_object_once_and_its_destruction_destroys_the_markers()
    {
        Strip();
        var nav = Lay(new Vector3(5.6f, 0f, 0f));
        Assert.Same(nav, TutorialNav.Instance);
        Assert.Equal(TutorialNav.ObjectName, nav.gameObject.name);
        var markers = nav.Markers.ToList();

        EngineObject.Destroy(nav.gameObject);
        _bed.Host.Step();
        Assert.All(markers, m => Assert.False(m));
        Assert.NotSame(nav, TutorialNav.Instance);
    }
}

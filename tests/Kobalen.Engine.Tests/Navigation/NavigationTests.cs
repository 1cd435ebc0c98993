/*
 * Checks navigation from baking to walking: meshes baked from boxes, point and path queries on the
 * static NavMesh, and agents moved by stepping the loop. Each test adds its mesh before it asks
 * for paths or creates agents, because both work on the data that is present. Expected positions
 * follow from the boxes and the agent radius: the walkable area stops one radius short of walls
 * and floor edges. Agent tests run for a bounded number of frames, so a stuck agent fails instead
 * of hanging.
 */
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Engine.Tests.Navigation;

/// <summary>Frames of 1/30 s over meshes baked from boxes: a 20 × 20 floor at height 0 with walls on it.</summary>
public sealed class NavigationTests() : EngineTest(1d / 30d)
{
    /// <summary>
    /// The matrix does the placing, so the box's own centre stays at zero. The size is the full
    /// edge length, not half of it.
    /// </summary>
    private static NavMeshBakeBox Box(Vector3 centre, Vector3 size) => new(Matrix4x4.CreateTranslation(centre), Vector3.Zero, size);

    /// <summary>
    /// One unit thick and centred at -0.5, so its top lies at height 0.
    /// </summary>
    private static readonly NavMeshBakeBox s_floor = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>A wall across the middle from x = -10 to x = 6, leaving a gap on the right.</summary>
    private static readonly NavMeshBakeBox s_wall = Box(new Vector3(-2, 1, 0), new Vector3(16, 2, 1));

    /// <summary>
    /// Bakes with cells of 0.25 and an agent radius of 0.5. Without obstacles it gives the bare
    /// floor, walkable out to 9.5 on each side.
    /// </summary>
    private static void Add(params NavMeshBakeBox[] obstacles) => NavMesh.AddNavMeshData(NavMeshBaker.Bake([s_floor], obstacles, 0.25f, 0.5f));

    /// <summary>Inside the wall itself.</summary>
    private static bool InWall(Vector3 p) => p.X < 6f && MathF.Abs(p.Z) < 0.5f;

    [Fact]
    public void SamplePosition_snaps_a_point_within_its_distance_and_refuses_one_beyond_it()
    {
        Add(s_wall);
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 1.5f, 3), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2, 0, 3), hit.position);
        // The point hangs 1.5 above the floor, so the distance is measured in space and not just
        // across the ground.
        Assert.Equal(1.5f, hit.distance, 4);
        // Off the floor's edge (eroded by the agent radius to 9.5) and beside the wall.
        Assert.True(NavMesh.SamplePosition(new Vector3(11, 0, 2), out hit, 2f, NavMesh.AllAreas));
        Assert.Equal(9.5f, hit.position.X, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0.2f), out hit, 1.5f, NavMesh.AllAreas));
        // Half the wall's thickness plus the radius is 0.5 + 0.5 = 1, so the nearest walkable
        // point lies 0.8 from the one asked for.
        Assert.Equal(1f, MathF.Abs(hit.position.Z), 3);
        // A height of 3 is beyond the 2 allowed, and a refused query must also clear the hit left
        // by the one before. The point below at x = 13 fails as well, being 3.5 from the edge.
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 3, 3), out hit, 2f, NavMesh.AllAreas));
        Assert.False(hit.hit);
        Assert.False(NavMesh.SamplePosition(new Vector3(13, 0, 2), out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_path_goes_around_the_wall_through_the_gap_with_corners_at_the_wall_end()
    {
        Add(s_wall);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.Equal(new Vector3(-5, 0, -5), corners[0]);
        Assert.Equal(new Vector3(-5, 0, 5), corners[^1]);
        // Round the wall's end, grown by the agent's radius (0.5) in cells of 0.25.
        Assert.InRange(corners.Length, 3, 6);
        // The wall ends at x = 6 and the radius moves the turn to 6.5; the range leaves room for
        // the cell size.
        Assert.All(corners[1..^1], c => Assert.InRange(c.X, 6.2f, 6.6f));
        Assert.All(corners[1..^1], c => Assert.InRange(c.Z, -1f, 1f));
        // Corners in the right place do not prove that the lines between them are clear, so points
        // along each segment are tested against the wall itself.
        for (int i = 0; i + 1 < corners.Length; i++)
            for (float t = 0; t <= 1; t += 0.05f)
                Assert.False(InWall(Vector3.Lerp(corners[i], corners[i + 1], t)));
    }

    [Fact]
    public void A_straight_way_is_one_segment_and_an_end_off_the_mesh_is_no_path()
    {
        Add(s_wall);
        var path = new NavMeshPath();
        // Both ends lie on the same side of the wall, so the path needs only its start and its
        // end.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, -8), NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Length);
        // The same path object is passed again on purpose: a failed query must empty it instead of
        // leaving the old corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(40, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A wall right across the floor.
        Add(Box(new Vector3(0, 1, 0), new Vector3(22, 2, 1)));
        var path = new NavMeshPath();
        // A partial path also returns true, so callers have to read the status to know whether the
        // target is reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The wall's near face is at -0.5, and the radius of 0.5 keeps the path's end at -1.
        Assert.Equal(-1f, path.corners[^1].Z, 2);
    }

    [Fact]
    public void GetCornersNonAlloc_fills_at_most_its_array_of_32()
    {
        // A serpentine: 19 walls alternating from the left and the right, baked for a thin agent.
        var walls = new List<NavMeshBakeBox>();
        // Walls stand one unit apart from z = -9 to 9. Even ones cover x from -11 to 7 and odd
        // ones from -7 to 11, so the gaps alternate between right and left. A radius of 0.5 would
        // close the lanes between them; 0.125 leaves them open.
        for (int i = 0; i < 19; i++)
            walls.Add(Box(new Vector3(i % 2 == 0 ? -2 : 2, 1, -9 + i), new Vector3(18, 2, 0.1f)));
        NavMesh.AddNavMeshData(NavMeshBaker.Bake([s_floor], walls, 0.125f, 0.125f));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -9.5f), new Vector3(0, 0, 9.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The path must be longer than the buffer, or the cut at 32 would go untested. The message
        // lists the corners on failure.
        Assert.True(path.corners.Length > 32, string.Join(" ", path.corners));
        var buffer = new Vector3[32];
        Assert.Equal(32, path.GetCornersNonAlloc(buffer));
        Assert.Equal(path.corners[..32], buffer);
    }

    private static NavMeshAgent Agent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        // The position is set before the component is added, so that the agent can find the mesh
        // where its object stands.
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = 0.3f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination_and_arrives_within_its_stopping_distance()
    {
        Add(s_wall);
        var agent = Agent("Walker", new Vector3(-5, 0.4f, -5));
        Assert.True(agent.isOnNavMesh);
        // The agent starts 0.4 above the floor and is brought down to it before any frame has run.
        Assert.Equal(0f, agent.transform.position.Y);
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 5)));
        Assert.True(agent.hasPath);
        float longest = agent.remainingDistance;
        // The straight line is only 10 long. The way through the gap is about 12.2 + 2 + 12.2 =
        // 26, so a value above 20 shows that the distance is measured along the path.
        Assert.True(longest > 20f);
        // The limit is 15 seconds of frames, while 26 units at speed 4 take about 6.5 seconds.
        for (int frame = 0; frame < 30 * 15 && agent.remainingDistance >= agent.stoppingDistance; frame++)
        {
            Loop.Step();
            Assert.False(InWall(agent.transform.position), $"in the wall at {agent.transform.position}");
        }
        Assert.True(agent.remainingDistance < agent.stoppingDistance);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-5, 0, 5)) < 0.5f);
        // Facing its way: it came down from the gap heading for -x.
        Assert.True(agent.transform.forward.X < -0.5f);
        // Another second of frames lets the agent brake: it is still moving when it comes within
        // the stopping distance.
        for (int i = 0; i < 30; i++) Loop.Step();
        Assert.True(agent.velocity.Length() < 0.01f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Agents_refuse_destinations_off_the_mesh_and_Warp_Move_and_ResetPath_behave()
    {
        Add(s_wall);
        var agent = Agent("A", new Vector3(-5, 0, -5));
        Assert.False(agent.SetDestination(new Vector3(50, 0, 0)));
        Assert.False(agent.hasPath);
        // Without a path the remaining distance is also 0, so a small value means arrival only
        // when a destination had been accepted.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));
        Assert.True(agent.Warp(new Vector3(3, 0, 3)));
        Assert.Equal(new Vector3(3, 0, 3), agent.transform.position);
        // From x = 3 this would end at 23, outside the floor. The move is held at the walkable
        // edge, 9.5.
        agent.Move(new Vector3(20, 0, 0));
        Assert.Equal(new Vector3(9.5f, 0, 3), agent.transform.position);
        agent.SetDestination(new Vector3(-3, 0, 3));
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // Ten units above the floor is too far for the agent to be placed on the mesh, and without
        // a place on it no destination is accepted.
        var off = Agent("Off", new Vector3(0, 10, 0));
        Assert.False(off.isOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        Add();
        var a = Agent("A", new Vector3(-3, 0, 0));
        var b = Agent("B", new Vector3(3, 0, 0));
        a.SetDestination(Vector3.Zero);
        b.SetDestination(Vector3.Zero);
        // Three seconds are enough for both to cover their 3 units at speed 4, so without mutual
        // avoidance they would meet at the same point.
        for (int i = 0; i < 90; i++) Loop.Step();
        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) > 0.6f);
    }

    [Fact]
    public void An_obstacle_pushes_an_agent_off_its_straight_line()
    {
        Add();
        var block = new GameObject("Block");
        // The obstacle is a component on an object and not part of the baked mesh, so the planned
        // path can still run straight through it and the agent has to be steered aside while
        // walking.
        block.AddComponent<NavMeshObstacle>().size = new Vector3(1, 2, 1);
        // This line passes 0.05 from the block's centre, so an agent that is not pushed aside
        // would come about that close.
        var agent = Agent("A", new Vector3(-4, 0, 0.05f));
        agent.SetDestination(new Vector3(4, 0, 0.05f));
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            Loop.Step();
            // The smallest distance over the whole walk is kept, as the final position would not
            // show a pass through the block. It must exceed 0.5, half the block's width.
            closest = MathF.Min(closest, Vector3.Distance(agent.transform.position, Vector3.Zero));
        }
        Assert.True(closest > 0.5f, $"came within {closest}");
    }
}

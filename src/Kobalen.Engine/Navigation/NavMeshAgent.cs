using System.Numerics;

namespace Kobalen.Engine.AI;

/// <summary>
/// Walks its object over the navigation mesh: along the corners of a path to its destination, speeding up
/// and braking with <see cref="acceleration"/>, turning at <see cref="angularSpeed"/>, stopping within
/// <see cref="stoppingDistance"/>, and keeping apart from other agents and from obstacles. It stays on the
/// mesh: a step that would leave it slides along the border. Paths are found at once (never pending).
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private static readonly List<NavMeshAgent> s_agents = new();
    private readonly NavMeshPath _path = new();
    private NavPolyMesh? _mesh;
    private int _polygon = -1;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _destination;
    private int _corner;
    private bool _hasPath;

    public float speed { get; set; } = 3.5f;
    public float acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;

    public float stoppingDistance { get; set; }
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public float baseOffset { get; set; }
    public bool autoBraking { get; set; } = true;
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;
    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Whether it keeps apart from others; none switches the separation off.</summary>
    public ObstacleAvoidanceType obstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQualityObstacleAvoidance;

    /// <summary>Whether it stands on a navigation mesh (it is placed on one when switched on or warped).</summary>
    public bool isOnNavMesh => _mesh is not null && isActiveAndEnabled;

    public bool hasPath => _hasPath;

    public bool pathPending => false;

    /// <summary>Path following paused: it brakes and stands, keeping its path.</summary>
    public bool isStopped { get; set; }

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Where its path ends (its own position when it has none).</summary>
    public Vector3 destination
    {
        get => _hasPath ? _destination : _position;
        set => SetDestination(value);
    }

    public Vector3 nextPosition => _position;

    /// <summary>The corner it heads for.</summary>
    public Vector3 steeringTarget => _hasPath ? _path.Corner(_corner) : _position;

    public NavMeshPathStatus pathStatus => _path.status;

    /// <summary>Along the path from where it stands to the end; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float sum = Flat(_path.Corner(_corner) - _position).Length();
            for (int i = _corner + 1; i < _path.CornerCount; i++) sum += Vector3.Distance(_path.Corner(i - 1), _path.Corner(i));
            return sum;
        }
    }

    /// <summary>A copy of its current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var copy = new NavMeshPath();
            CopyPath(_path, copy);
            return copy;
        }
    }

    /// <summary>Finds a path to target and follows it; false when the agent or the target is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh) return false;
        SyncFromTransform();
        if (!NavMesh.CalculatePath(_position, target, areaMask, _path) || _path.CornerCount == 0)
        {
            _path.ClearCorners();
            return false;
        }
        _hasPath = true;
        _corner = _path.CornerCount > 1 ? 1 : 0;
        _destination = _path.Corner(_path.CornerCount - 1);
        return true;
    }

    /// <summary>A path from the agent to target, without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        if (!isOnNavMesh) return false;
        return NavMesh.CalculatePath(_position, targetPosition, areaMask, path);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
    }

    /// <summary>Places the agent at the mesh point nearest to position (within its height); false when there is none.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!NavMesh.Nearest(newPosition - Vector3.UnitY * baseOffset, MathF.Max(height, 1f), areaMask, out var mesh, out int polygon, out var point))
            return false;
        _mesh = mesh;
        _polygon = polygon;
        _position = point;
        _velocity = Vector3.Zero;
        ResetPath();
        WriteTransform();
        return true;
    }

    /// <summary>Moves the agent by an offset along the mesh, leaving its path alone.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        SyncFromTransform();
        StepTo(_position + offset);
        WriteTransform();
    }

    protected override void OnEnable()
    {
        s_agents.Add(this);
        PlaceOnMesh();
    }

    /// <summary>Stands on the mesh point under the object, when there is one within its height.</summary>
    private void PlaceOnMesh()
    {
        if (!NavMesh.Nearest(transform.position - Vector3.UnitY * baseOffset, MathF.Max(height, 1f), areaMask, out var mesh, out int polygon, out var point)) return;
        _mesh = mesh;
        _polygon = polygon;
        _position = point;
        WriteTransform();
    }

    protected override void OnDisable()
    {
        s_agents.Remove(this);
        _mesh = null;
        _polygon = -1;
        _velocity = Vector3.Zero;
        ResetPath();
    }

    protected internal override void Update()
    {
        // An agent that woke before its mesh was added, or whose mesh went, looks for one under it.
        if (_mesh is not null && !NavMesh.Contains(_mesh))
        {
            _mesh = null;
            ResetPath();
        }
        if (_mesh is null) PlaceOnMesh();
        if (_mesh is null) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        SyncFromTransform();
        var desired = DesiredVelocity();
        if (obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance)
        {
            desired += Separation(desired);
            if (desired.LengthSquared() > speed * speed) desired = Vector3.Normalize(desired) * speed;
        }
        var change = desired - _velocity;
        float maxChange = acceleration * dt;
        _velocity = change.LengthSquared() > maxChange * maxChange ? _velocity + Vector3.Normalize(change) * maxChange : desired;
        if (_velocity.LengthSquared() > 1e-10f) StepTo(_position + _velocity * dt);
        AdvanceCorners();
        if (updateRotation) Turn(dt);
        WriteTransform();
    }

    /// <summary>Toward the next corner at speed, braking so as to stand still at the stopping distance from the end.</summary>
    private Vector3 DesiredVelocity()
    {
        if (!_hasPath || isStopped) return Vector3.Zero;
        var toCorner = Flat(_path.Corner(_corner) - _position);
        float remaining = remainingDistance;
        if (remaining <= stoppingDistance || toCorner.LengthSquared() < 1e-10f) return Vector3.Zero;
        float want = speed;
        if (autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * acceleration * (remaining - stoppingDistance)));
        return Vector3.Normalize(toCorner) * want;
    }

    /// <summary>
    /// A push away from agents and obstacles that overlap this agent's circle, and a turn aside from obstacles
    /// that lie ahead on the way it wants to go.
    /// </summary>
    private Vector3 Separation(Vector3 desired)
    {
        var push = Vector3.Zero;
        for (int i = 0; i < s_agents.Count; i++)
        {
            var other = s_agents[i];
            if (ReferenceEquals(other, this) || other._mesh != _mesh) continue;
            push += Repel(other._position, other.radius);
        }
        var obstacles = NavMeshObstacle.Active;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var centre = obstacles[i].FootprintCentre;
            float reach = radius + obstacles[i].FootprintRadius;
            push += Repel(centre, obstacles[i].FootprintRadius) + Aside(desired, centre, reach);
        }
        return push;
    }

    private Vector3 Aside(Vector3 desired, Vector3 centre, float reach)
    {
        float want = desired.Length();
        if (want < 1e-5f) return Vector3.Zero;
        var dir = desired / want;
        var to = Flat(centre - _position);
        float along = Vector3.Dot(to, dir);
        if (along <= 0f || along > reach + want) return Vector3.Zero;
        var lateral = to - dir * along;
        float off = lateral.Length();
        if (off >= reach) return Vector3.Zero;
        var side = off > 1e-4f ? -lateral / off : new Vector3(dir.Z, 0f, -dir.X);
        return side * (want * 2f * (1f - off / reach));
    }

    private Vector3 Repel(Vector3 at, float otherRadius)
    {
        var away = Flat(_position - at);
        float reach = radius + otherRadius;
        float d2 = away.LengthSquared();
        if (d2 >= reach * reach || d2 < 1e-10f) return Vector3.Zero;
        float d = MathF.Sqrt(d2);
        return away / d * ((reach - d) / reach * speed);
    }

    private void StepTo(Vector3 target)
    {
        _polygon = _mesh!.MoveAlong(_polygon, _position, target, areaMask, out var reached);
        _position = reached;
    }

    private void AdvanceCorners()
    {
        if (!_hasPath) return;
        float near = MathF.Max(0.05f, speed * Time.deltaTime);
        while (_corner < _path.CornerCount - 1 && Flat(_path.Corner(_corner) - _position).Length() <= near) _corner++;
    }

    private void Turn(float dt)
    {
        var heading = Flat(_velocity);
        if (heading.LengthSquared() < 1e-6f) return;
        var want = Rotation.LookRotation(heading);
        var current = transform.rotation;
        float angle = Rotation.Angle(current, want);
        float step = angularSpeed * dt;
        transform.rotation = angle <= step ? want : Quaternion.Slerp(current, want, step / angle);
    }

    private void SyncFromTransform()
    {
        var seen = transform.position - Vector3.UnitY * baseOffset;
        if (Vector3.DistanceSquared(seen, _position) < 1e-8f) return;
        // Something else moved the object: the agent takes up the mesh point under it.
        if (NavMesh.Nearest(seen, MathF.Max(height, 1f), areaMask, out var mesh, out int polygon, out var point) && mesh == _mesh)
        {
            _polygon = polygon;
            _position = point;
        }
    }

    private void WriteTransform()
    {
        if (updatePosition) transform.position = _position + Vector3.UnitY * baseOffset;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static void CopyPath(NavMeshPath from, NavMeshPath to)
    {
        var corners = new List<Vector3>(from.CornerCount);
        for (int i = 0; i < from.CornerCount; i++) corners.Add(from.Corner(i));
        to.SetCorners(corners);
        to.status = from.status;
    }

    internal static void ClearRegistry() => s_agents.Clear();
}

public enum NavMeshObstacleShape
{
    Capsule = 0,
    Box = 1,
}

/// <summary>
/// Something agents walk around: they keep their radius away from its footprint. A carving obstacle that is
/// part of a scene is also cut out of the scene's baked mesh.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private static readonly List<NavMeshObstacle> s_active = new();

    public NavMeshObstacleShape shape { get; set; } = NavMeshObstacleShape.Box;
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public bool carving { get; set; }
    public Vector3 velocity { get; set; }

    internal static List<NavMeshObstacle> Active => s_active;

    internal Vector3 FootprintCentre => transform.TransformPoint(center);

    internal float FootprintRadius
    {
        get
        {
            var scale = Vector3.Abs(transform.lossyScale);
            return shape == NavMeshObstacleShape.Capsule
                ? radius * MathF.Max(scale.X, scale.Z)
                : 0.5f * MathF.Max(size.X * scale.X, size.Z * scale.Z);
        }
    }

    protected override void OnEnable() => s_active.Add(this);

    protected override void OnDisable() => s_active.Remove(this);

    internal static void ClearRegistry() => s_active.Clear();
}

using System.Collections;
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.World.Tutorial;

/// <summary>
/// Lays a trail of pooled markers on the ground along the navigation-mesh path from the own player's character in
/// the town to a target, and lays it again whenever the character has moved. One instance; hiding its object
/// takes the markers back and stops the following until the next <see cref="SetTarget(string, Transform?)"/>.
/// </summary>
public sealed class TutorialNav : Behaviour
{
    public const string ObjectName = "__TutorialNav";

    /// <summary>The corners of a path that get markers; a longer path is cut after the last of them.</summary>
    public const int MaxCorners = 32;

    static TutorialNav() => StaticRegistries.Register(() => s_instance = null);

    private static TutorialNav? s_instance;

    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[MaxCorners];
    private readonly List<GameObject> _markers = new();
    private string? _templateName;
    private GameObjectPool? _pool;
    private int _loadId;
    private bool _loading;
    private bool _noPool;
    private StepTask? _laying;
    private NavMeshAgent? _agent;
    private Vector3 _laidFrom;

    /// <summary>The target of the trail.</summary>
    public Transform? _target;

    /// <summary>Spacing of the markers along the path, in world units.</summary>
    public float Distance = 1.5f;

    /// <summary>World height at which the markers stand; negative: the path's own heights.</summary>
    public float ArrowHeight = -1f;

    /// <summary>The single instance, made on an object of its own when there is none.</summary>
    public static TutorialNav Instance =>
        s_instance ? s_instance! : new GameObject(ObjectName).AddComponent<TutorialNav>();

    /// <summary>The markers of the trail as laid, in path order.</summary>
    public IReadOnlyList<GameObject> Markers => _markers;

    /// <summary>Lays the trail to the scene object of that name.</summary>
    public void SetTarget(string templateName, string targetName)
    {
        var target = GameObject.Find(targetName);
        if (target is null)
        {
            Debug.LogError("target is null.");
            return;
        }
        SetTarget(templateName, target.transform);
    }

    /// <summary>
    /// Shows the trail object and, when the town's own player has a navigation agent, lays the trail from the
    /// player to <paramref name="target"/> (see <see cref="Follow"/>).
    /// </summary>
    public void SetTarget(string templateName, Transform? target)
    {
        if (target is null || !target) return;
        _templateName = templateName;
        gameObject.SetActive(true);
        if (OwnPlayerAgent() is { } agent) FollowFrom(agent, target);
    }

    /// <summary>
    /// Shows the trail object and lays the trail of markers of the template from the agent's character to the target,
    /// and again whenever the character has moved.
    /// </summary>
    public void Follow(string templateName, NavMeshAgent agent, Transform target)
    {
        _templateName = templateName;
        gameObject.SetActive(true);
        FollowFrom(agent, target);
    }

    private void FollowFrom(NavMeshAgent agent, Transform target)
    {
        _agent = agent;
        _target = target;
        if (_pool is not null) LayNow();
        // A trail still waiting for its pool is laid from where the character stands once the pool is there.
        else if (_laying is not { IsDone: false }) _laying = StartTask(WaitForPool());
    }

    /// <summary>Hides the trail: its markers go back to the pool and the character is no longer followed.</summary>
    public void Hide() => gameObject.SetActive(false);

    protected override void Awake() => s_instance = this;

    /// <summary>A character that has moved since the trail was laid gets the trail laid anew from where it stands.</summary>
    protected override void Update()
    {
        if (_agent is null || !_agent || string.IsNullOrEmpty(_templateName) || _target is null || !_target) return;
        if (_agent.transform.position == _laidFrom || _laying is { IsDone: false }) return;
        FollowFrom(_agent, _target);
    }

    protected override void OnDisable()
    {
        if (_pool is null) return;
        ReturnMarkers();
        _agent = null;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (_loading) ResourceManager.WithdrawLoad(_loadId);
        if (_pool is null) return;
        _markers.Clear();
        _pool.ClearAll(true);
        ResourceManager.ReleaseResource(_templateName!);
    }

    /// <summary>The trail routine: asks for the marker pool and waits for it, then lays the trail.</summary>
    private IEnumerator WaitForPool()
    {
        if (!_loading)
        {
            _loading = true;
            _noPool = false;
            _loadId = ResourceManager.LoadPrefabAsyncAndCreatePool(_templateName!, pool =>
            {
                _loading = false;
                if (pool is null) _noPool = true;
                else _pool = pool;
            });
        }
        while (_pool is null)
        {
            if (_noPool)
            {
                Debug.LogError("[TutorialNav]no marker pool:" + _templateName);
                _agent = null;
                yield break;
            }
            yield return null;
        }
        LayNow();
    }

    /// <summary>Takes the markers back and lays them along the agent's path to the target as it is now.</summary>
    private void LayNow()
    {
        if (_agent is null || !_agent || _target is null || !_target) return;
        ReturnMarkers();
        _laidFrom = _agent.transform.position;
        if (!_agent.CalculatePath(_target.position, _path)) Debug.LogWarning("找不到寻路路径。");
        PlaceMarkers(_path.GetCornersNonAlloc(_corners));
    }

    /// <summary>One marker at each corner but the last and the rest spread evenly along each stretch.</summary>
    private void PlaceMarkers(int count)
    {
        for (int i = 0; i + 1 < count; i++)
        {
            var a = _corners[i];
            var b = _corners[i + 1];
            if (ArrowHeight >= 0f)
            {
                a.Y = ArrowHeight;
                b.Y = ArrowHeight;
            }
            var stretch = b - a;
            int n = Distance > 0f ? Math.Max(1, (int)(stretch.Length() / Distance)) : 1;
            var facing = Rotation.LookRotation(stretch, Vector3.UnitY);
            for (int j = 0; j < n; j++)
            {
                var marker = _pool!.Spawn(a + stretch * j / n, facing);
                if (marker is not null) _markers.Add(marker);
            }
        }
    }

    private void ReturnMarkers()
    {
        foreach (var marker in _markers)
            if (marker) _pool!.UnSpawn(marker);
        _markers.Clear();
    }

    /// <summary>The navigation agent of the town's own player; none without the town, the player or its agent.</summary>
    private static NavMeshAgent? OwnPlayerAgent()
    {
        var town = GameTownSceneControl.GetInst();
        if (town is null || town.GetOwnPlayerObj() is null) return null;
        var doll = town.OwnPlayerDC;
        return doll ? doll!.NavAgent : null;
    }
}

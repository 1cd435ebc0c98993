using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.World;

/// <summary>
/// The base of every world scene that shows characters: one registry of the scene's dolls, keyed by doll name +
/// "_doll" (which is also the doll object's name), and a timer manager of its own that the scene's frame advances.
/// A doll removed while its model still loads is kept aside and released in the first frame its actor exists.
/// The timers and the dolls go with <see cref="ReleaseAll"/>, which the scene's destruction runs.
/// </summary>
public class SceneDollBase : Behaviour
{
    public const string DollSuffix = "_doll";

    private readonly Dictionary<string, DollControl> _dolls = new();
    private readonly List<DollControl> _pendingRelease = new();
    private readonly TimerMgr _timers = new();

    // Loaded actions of models that arrived inside their creation (from their pool): they run at the scene's next
    // frame, once the creating operation has finished setting the doll up.
    private readonly List<(DollControl Doll, Action<DollControl> Action)> _arrivedEarly = new();

    /// <summary>The registered dolls by key.</summary>
    public IReadOnlyDictionary<string, DollControl> Dolls => _dolls;

    /// <summary>The timers of the scene, advanced by its frame.</summary>
    protected TimerMgr Timers => _timers;

    /// <summary>
    /// The doll registered under <paramref name="dollName"/> + "_doll", or a new one whose model loads
    /// asynchronously; an existing doll is returned as it is (its model, scale, parent and position unchanged).
    /// The loaded action runs once the model has arrived, never inside this call.
    /// </summary>
    public DollControl CreateSceneDoll(string modelName, int modelScale, string dollName, Transform? parent, DollTypeEnum dollType,
        bool withNavAgent, bool isUIShow, Vector3 localPosition, bool withCollider, Action<DollControl>? onModelLoaded)
    {
        var key = dollName + DollSuffix;
        if (_dolls.TryGetValue(key, out var existing)) return existing;
        bool creating = true;
        var euler = parent is null ? Vector3.Zero : parent.localEulerAngles;
        var doll = DollControl.CreateDollAsync(modelName, modelScale, key, parent, dollType, withNavAgent, isUIShow, withCollider,
            localPosition.X, localPosition.Y, localPosition.Z, euler.X, euler.Y, euler.Z, loaded =>
            {
                if (onModelLoaded is null) return;
                if (creating) _arrivedEarly.Add((loaded, onModelLoaded));
                else onModelLoaded(loaded);
            });
        creating = false;
        _dolls[key] = doll;
        return doll;
    }

    /// <summary>
    /// Unregisters a doll: a loaded one is released when <paramref name="release"/> is set; one still loading is kept
    /// for release once its actor exists, whatever the flag says. An unknown name does nothing.
    /// </summary>
    public void RemoveSceneDoll(string name, bool appendSuffix, bool release)
    {
        var key = appendSuffix ? name + DollSuffix : name;
        if (!_dolls.TryGetValue(key, out var doll)) return;
        if (doll && doll.ActorCtrl is null) _pendingRelease.Add(doll);
        else if (release && doll) doll.Release();
        _dolls.Remove(key);
    }

    /// <summary>Releases every registered doll (one still loading releases itself when it arrives) and empties the registry.</summary>
    public void ReleaseAllDolls()
    {
        foreach (var doll in _dolls.Values)
            if (doll) doll.Release();
        _dolls.Clear();
    }

    /// <summary>Drops every timer of the scene, pending or repeating, then releases all dolls.</summary>
    public void ReleaseAll()
    {
        _timers.Clear();
        ReleaseAllDolls();
    }

    /// <summary>Runs the action on the next frame and then each time another interval has passed, until <see cref="ReleaseAll"/>.</summary>
    public Timer SetCDTimeCallback(float interval, Action? action) => _timers.Wait(0f, -1f, interval, new ActionHolder(action).Invoke);

    /// <summary>As <see cref="SetCDTimeCallback"/>, the first run once the delay has passed.</summary>
    public void SetCDTimeCallbackWithDelay(float delay, float interval, Action? action) =>
        _timers.Wait(delay, -1f, interval, new ActionHolder(action).Invoke);

    /// <summary>Runs the action once, on the first frame at which the delay has passed.</summary>
    public void SetDelayTimeCallback(float delay, Action? action) => _timers.Wait(delay, new ActionHolder(action).Invoke);

    /// <summary>The scene's frame: loaded actions held back from creation, the timers, then the dolls waiting for release.</summary>
    protected override void Update()
    {
        RunEarlyArrivals();
        _timers.OnUpdate(Time.deltaTime);
        ReleasePendingDolls();
    }

    protected override void OnDestroy() => ReleaseAll();

    private void RunEarlyArrivals()
    {
        if (_arrivedEarly.Count == 0) return;
        var arrived = _arrivedEarly.ToArray();
        _arrivedEarly.Clear();
        foreach (var (doll, action) in arrived)
        {
            // A doll released meanwhile has nothing left to set up.
            if (!doll) continue;
            try
            {
                action(doll);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Releases the removed dolls whose actor now exists, last first. A doll whose load ended without a model is
    /// released too (nothing more will arrive); one destroyed by someone else is dropped.
    /// </summary>
    private void ReleasePendingDolls()
    {
        for (int i = _pendingRelease.Count - 1; i >= 0; i--)
        {
            var doll = _pendingRelease[i];
            if (doll && doll.ActorCtrl is null && doll.LoadCallbackId != 0) continue;
            _pendingRelease.RemoveAt(i);
            if (doll) doll.Release();
        }
    }

    /// <summary>The action a timer runs; an empty one makes a timer without effect.</summary>
    private sealed class ActionHolder(Action? action)
    {
        public void Invoke() => action?.Invoke();
    }
}

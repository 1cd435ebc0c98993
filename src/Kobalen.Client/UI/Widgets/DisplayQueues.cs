using System.Collections;
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Timer = Kobalen.Client.Common.Timer;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Shows pooled items one at a time, at least <see cref="MiniInterval"/> seconds of game time apart, each
/// replacing the one before; with <see cref="AutoRecycleTime"/> above 0 an item also goes back by itself.
/// </summary>
public sealed class UIDisplayOneByOne : Behaviour
{
    public GameObject? ItemTemplate;
    public float MiniInterval;
    public float AutoRecycleTime = -1f;
    public LuaCallback? OnShowItem;
    private GameObjectPool? _pool;
    private int _pending;
    private GameObject? _current;
    private float _lastShowTime;
    private Timer? _recycleTimer;
    private GameObject? _recycleItem;
    private readonly TimerMgr _timers = new();

    public GameObject? Current => _current is not null && _current ? _current : null;

    public int Pending => _pending;

    protected override void Awake() => EnsurePool();

    protected override void Update() => _timers.OnUpdate(Time.deltaTime);

    /// <summary>Requests one more item; the first of a burst shows at once when the interval allows.</summary>
    public void ShowOne()
    {
        _pending++;
        if (_pending == 1) ShowNext();
    }

    /// <summary>Returns an item to the pool, stopping its auto-recycle timer.</summary>
    public void Recycle(GameObject? item)
    {
        if (item is null || !item) return;
        if (ReferenceEquals(item, _current)) _current = null;
        if (ReferenceEquals(item, _recycleItem)) StopRecycleTimer();
        EnsurePool()?.UnSpawn(item);
    }

    private void ShowNext()
    {
        if (_pending <= 0) return;
        float wait = MiniInterval - (Time.time - _lastShowTime);
        if (_pending == 1 && wait > 0f)
        {
            StartTask(After(wait, ShowNext));
            return;
        }
        if (OnShowItem is null) throw new InvalidOperationException($"'{name}' shows an item without OnShowItem.");
        if (Current is { } current)
        {
            Recycle(current);
            StopRecycleTimer();
        }
        _pending--;
        var item = EnsurePool()?.Spawn(Vector3.Zero, Quaternion.Identity);
        if (item is not null)
        {
            _current = item;
            if (item.transform is RectTransform rt) rt.anchoredPosition3D = Vector3.Zero;
            LuaCallbacks.Call(OnShowItem, item);
            if (AutoRecycleTime > 0f)
            {
                _recycleItem = item;
                _recycleTimer = _timers.Wait(AutoRecycleTime, () => Recycle(item));
            }
        }
        _lastShowTime = Time.time;
        StartTask(After(MiniInterval, ShowNext));
    }

    private void StopRecycleTimer()
    {
        _recycleTimer?.Stop();
        _recycleTimer = null;
        _recycleItem = null;
    }

    private GameObjectPool? EnsurePool()
    {
        if (_pool is not null && ReferenceEquals(_pool.Prefab, ItemTemplate)) return _pool;
        if (ItemTemplate is null || !ItemTemplate) return _pool;
        _pool = new GameObjectPool("_", ItemTemplate, 2, copy =>
        {
            copy.transform.localScale = Vector3.One;
            copy.transform.localPosition = Vector3.Zero;
        }, false, gameObject, false);
        return _pool;
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>
/// Shows up to <see cref="MaxCount"/> items at once; a request beyond that waits until the oldest has been on show
/// for <see cref="MinSeconds"/> and replaces it. Every item hides itself after <see cref="RemainSeconds"/>.
/// </summary>
public sealed class UIReplaceDisplayItem : Behaviour
{
    public sealed class DisplayEntry
    {
        public GameObject ItemGo = null!;
        public float StartTime;
        public Timer? Timer;
    }

    public int MaxCount;
    public float RemainSeconds;
    public float MinSeconds;
    public GameObject? ItemTemplate;
    public LuaCallback? OnShowNext;
    public LuaCallback? OnHide;
    private readonly List<DisplayEntry> _shown = new();
    private readonly Queue<DisplayEntry> _free = new();
    private readonly TimerMgr _timers = new();
    private readonly Timer.EventHandlerPara _hideHandler;
    private int _pending;

    public UIReplaceDisplayItem() => _hideHandler = item => ForceHide(item);

    /// <summary>The items on show, oldest first.</summary>
    public IEnumerable<GameObject> Shown => _shown.Select(e => e.ItemGo);

    public int Pending => _pending;

    protected override void Update()
    {
        _timers.OnUpdate(Time.deltaTime);
        ReplaceExpired();
    }

    public void AddOne()
    {
        _pending++;
        if (_shown.Count < MaxCount) ShowNext();
        else ReplaceExpired();
    }

    /// <summary>Hides the entry showing <paramref name="item"/>, and shows a waiting request in its place.</summary>
    public void ForceHide(GameObject? item)
    {
        int index = _shown.FindIndex(e => ReferenceEquals(e.ItemGo, item));
        if (index < 0) return;
        HideAt(index);
        ShowNext();
    }

    private void ShowNext()
    {
        if (_pending < 1 || _shown.Count >= MaxCount || ItemTemplate is null) return;
        var entry = AcquireEntry();
        _pending--;
        LuaCallbacks.Call(OnShowNext, entry.ItemGo);
        entry.Timer = _timers.Wait(RemainSeconds, entry.ItemGo, _hideHandler);
    }

    private DisplayEntry AcquireEntry()
    {
        if (!_free.TryDequeue(out var entry))
        {
            var go = EngineObject.Instantiate(ItemTemplate!, transform, false);
            go.transform.localScale = Vector3.One;
            go.transform.localRotation = Quaternion.Identity;
            entry = new DisplayEntry { ItemGo = go };
        }
        _shown.Add(entry);
        entry.StartTime = Time.time;
        entry.ItemGo.transform.SetAsLastSibling();
        entry.ItemGo.SetActive(true);
        return entry;
    }

    private void ReplaceExpired()
    {
        while (_pending > 0 && _shown.Count > 0)
        {
            if (Time.time - _shown[0].StartTime < MinSeconds) return;
            HideAt(0);
            ShowNext();
        }
    }

    private void HideAt(int i)
    {
        if (i < 0 || i >= _shown.Count) return;
        var entry = _shown[i];
        _shown.RemoveAt(i);
        entry.ItemGo.SetActive(false);
        _free.Enqueue(entry);
        entry.Timer?.Stop();
        entry.Timer = null;
        LuaCallbacks.Call(OnHide, entry.ItemGo);
    }
}

/// <summary>
/// Cycles through <see cref="tempText"/>: every 3 seconds (unscaled) a new line moves in from
/// <see cref="bornPoint"/> to the place of <see cref="chatText"/> in 1 second while the lines before it move out
/// to <see cref="gonePoint"/> and are destroyed.
/// </summary>
public sealed class UIAutoScrollText : Behaviour
{
    private const float Period = 3f;
    private const float MoveSeconds = 1f;

    public GameObject? chatText;
    public GameObject? content;
    public GameObject? bornPoint;
    public GameObject? gonePoint;
    public List<string> tempText = new();
    private int _nextIndex;
    // Lines that have not started to move out, oldest first; the last is the one on show (or moving in).
    private readonly List<GameObject> _lines = new();
    private readonly TimerMgr _timers = new();

    /// <summary>The line on show: the newest that has arrived, or null.</summary>
    public GameObject? m_CurrentLine { get; private set; }

    protected override void Start() => _timers.Wait(Period, -1f, Period, ShowNextText);

    protected override void Update() => _timers.OnUpdate(Time.unscaledDeltaTime);

    private void ShowNextText()
    {
        if (tempText.Count == 0) return;
        AddText(tempText[_nextIndex]);
        _nextIndex = (_nextIndex + 1) % tempText.Count;
    }

    /// <summary>Shows one line with <paramref name="text"/> at once.</summary>
    public void AddText(string text)
    {
        if (chatText is null || content is null || bornPoint is null) return;
        var line = EngineObject.Instantiate(chatText);
        line.SetActive(true);
        line.transform.position = bornPoint.transform.position;
        line.transform.SetParent(content.transform, true);
        line.transform.SetAsLastSibling();
        line.transform.localScale = Vector3.One;
        if (line.GetComponent<Text>() is { } graphic) graphic.text = text;
        PlayTransition(line);
    }

    /// <summary>
    /// Moves every line still in (on show, or still moving in) out and destroys it on arrival, and moves the new
    /// line in; so lines added within a second of each other all leave.
    /// </summary>
    private void PlayTransition(GameObject line)
    {
        foreach (var old in _lines)
        {
            if (!old) continue;
            var target = gonePoint is not null ? gonePoint.transform.position : old.transform.position;
            TweenWorldPosition.Begin(old, old.transform.position, target, MoveSeconds, 0f)?.SetActionOnFinished(() => EngineObject.Destroy(old));
        }
        _lines.Clear();
        m_CurrentLine = null;
        _lines.Add(line);
        TweenWorldPosition.Begin(line, line.transform.position, chatText!.transform.position, MoveSeconds, 0f)?.SetActionOnFinished(() =>
        {
            if (_lines.Contains(line)) m_CurrentLine = line;
        });
    }
}

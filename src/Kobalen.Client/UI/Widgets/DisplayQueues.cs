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
    private GameObjectPool? m_Pool;
    private int m_Pending;
    private GameObject? m_Current;
    private float m_LastShowTime;
    private Timer? m_RecycleTimer;
    private GameObject? m_RecycleItem;
    private readonly TimerMgr m_Timers = new();

    public GameObject? Current => m_Current is not null && m_Current ? m_Current : null;

    public int Pending => m_Pending;

    protected override void Awake() => EnsurePool();

    protected override void Update() => m_Timers.OnUpdate(Time.deltaTime);

    /// <summary>Requests one more item; the first of a burst shows at once when the interval allows.</summary>
    public void ShowOne()
    {
        m_Pending++;
        if (m_Pending == 1) ShowNext();
    }

    /// <summary>Returns an item to the pool, stopping its auto-recycle timer.</summary>
    public void Recycle(GameObject? item)
    {
        if (item is null || !item) return;
        if (ReferenceEquals(item, m_Current)) m_Current = null;
        if (ReferenceEquals(item, m_RecycleItem)) StopRecycleTimer();
        EnsurePool()?.UnSpawn(item);
    }

    private void ShowNext()
    {
        if (m_Pending <= 0) return;
        float wait = MiniInterval - (Time.time - m_LastShowTime);
        if (m_Pending == 1 && wait > 0f)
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
        m_Pending--;
        var item = EnsurePool()?.Spawn(Vector3.Zero, Quaternion.Identity);
        if (item is not null)
        {
            m_Current = item;
            if (item.transform is RectTransform rt) rt.anchoredPosition3D = Vector3.Zero;
            LuaCallbacks.Call(OnShowItem, item);
            if (AutoRecycleTime > 0f)
            {
                m_RecycleItem = item;
                m_RecycleTimer = m_Timers.Wait(AutoRecycleTime, () => Recycle(item));
            }
        }
        m_LastShowTime = Time.time;
        StartTask(After(MiniInterval, ShowNext));
    }

    private void StopRecycleTimer()
    {
        m_RecycleTimer?.Stop();
        m_RecycleTimer = null;
        m_RecycleItem = null;
    }

    private GameObjectPool? EnsurePool()
    {
        if (m_Pool is not null && ReferenceEquals(m_Pool.Prefab, ItemTemplate)) return m_Pool;
        if (ItemTemplate is null || !ItemTemplate) return m_Pool;
        m_Pool = new GameObjectPool("_", ItemTemplate, 2, copy =>
        {
            copy.transform.localScale = Vector3.One;
            copy.transform.localPosition = Vector3.Zero;
        }, false, gameObject, false);
        return m_Pool;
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
    private readonly List<DisplayEntry> m_Shown = new();
    private readonly Queue<DisplayEntry> m_Free = new();
    private readonly TimerMgr m_Timers = new();
    private readonly Timer.EventHandlerPara m_HideHandler;
    private int m_Pending;

    public UIReplaceDisplayItem() => m_HideHandler = item => ForceHide(item);

    /// <summary>The items on show, oldest first.</summary>
    public IEnumerable<GameObject> Shown => m_Shown.Select(e => e.ItemGo);

    public int Pending => m_Pending;

    protected override void Update()
    {
        m_Timers.OnUpdate(Time.deltaTime);
        ReplaceExpired();
    }

    public void AddOne()
    {
        m_Pending++;
        if (m_Shown.Count < MaxCount) ShowNext();
        else ReplaceExpired();
    }

    /// <summary>Hides the entry showing <paramref name="item"/>, and shows a waiting request in its place.</summary>
    public void ForceHide(GameObject? item)
    {
        int index = m_Shown.FindIndex(e => ReferenceEquals(e.ItemGo, item));
        if (index < 0) return;
        HideAt(index);
        ShowNext();
    }

    private void ShowNext()
    {
        if (m_Pending < 1 || m_Shown.Count >= MaxCount || ItemTemplate is null) return;
        var entry = AcquireEntry();
        m_Pending--;
        LuaCallbacks.Call(OnShowNext, entry.ItemGo);
        entry.Timer = m_Timers.Wait(RemainSeconds, entry.ItemGo, m_HideHandler);
    }

    private DisplayEntry AcquireEntry()
    {
        if (!m_Free.TryDequeue(out var entry))
        {
            var go = EngineObject.Instantiate(ItemTemplate!, transform, false);
            go.transform.localScale = Vector3.One;
            go.transform.localRotation = Quaternion.Identity;
            entry = new DisplayEntry { ItemGo = go };
        }
        m_Shown.Add(entry);
        entry.StartTime = Time.time;
        entry.ItemGo.transform.SetAsLastSibling();
        entry.ItemGo.SetActive(true);
        return entry;
    }

    private void ReplaceExpired()
    {
        while (m_Pending > 0 && m_Shown.Count > 0)
        {
            if (Time.time - m_Shown[0].StartTime < MinSeconds) return;
            HideAt(0);
            ShowNext();
        }
    }

    private void HideAt(int i)
    {
        if (i < 0 || i >= m_Shown.Count) return;
        var entry = m_Shown[i];
        m_Shown.RemoveAt(i);
        entry.ItemGo.SetActive(false);
        m_Free.Enqueue(entry);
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
    private int m_NextIndex;
    // Lines that have not started to move out, oldest first; the last is the one on show (or moving in).
    private readonly List<GameObject> m_Lines = new();
    private readonly TimerMgr m_Timers = new();

    /// <summary>The line on show: the newest that has arrived, or null.</summary>
    public GameObject? m_CurrentLine { get; private set; }

    protected override void Start() => m_Timers.Wait(Period, -1f, Period, ShowNextText);

    protected override void Update() => m_Timers.OnUpdate(Time.unscaledDeltaTime);

    private void ShowNextText()
    {
        if (tempText.Count == 0) return;
        AddText(tempText[m_NextIndex]);
        m_NextIndex = (m_NextIndex + 1) % tempText.Count;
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
        foreach (var old in m_Lines)
        {
            if (!old) continue;
            var target = gonePoint is not null ? gonePoint.transform.position : old.transform.position;
            TweenWorldPosition.Begin(old, old.transform.position, target, MoveSeconds, 0f)?.SetActionOnFinished(() => EngineObject.Destroy(old));
        }
        m_Lines.Clear();
        m_CurrentLine = null;
        m_Lines.Add(line);
        TweenWorldPosition.Begin(line, line.transform.position, chatText!.transform.position, MoveSeconds, 0f)?.SetActionOnFinished(() =>
        {
            if (m_Lines.Contains(line)) m_CurrentLine = line;
        });
    }
}

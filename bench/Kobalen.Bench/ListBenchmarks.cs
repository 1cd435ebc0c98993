using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Assets;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>
/// The recycling lists, headless: building the fixed-size list of 10,000 and 100,000 items; a frame of steady
/// scrolling through the 100,000-item list (a line and a half per frame, so items are rebound every frame), in time
/// and bytes per frame, with the objects its pool had to make after the warm-up printed at the end (target 0 and
/// 0); adding 10,000 records one by one to the varying-size list; and a frame that scrolls a grouped list of 200
/// open groups of 50 items.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class ListBenchmarks
{
    private const int PerLine = 4;
    private readonly PoolModule _pools = new();
    private EngineLoop _loop = null!;
    private UIWarpContent _grid = null!;
    private UIGroupWarpContent _groups = null!;
    private GameObjectPool _gridPool = null!;
    private int _madeAfterWarmUp;
    private float _gridY, _groupY;

    private static (GameObject View, ScrollRect Scroll, RectTransform Content, GameObject Template) View(Vector2 size, string template)
    {
        var view = new GameObject("List", typeof(RectTransform));
        ((RectTransform)view.transform).sizeDelta = size;
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        var rect = (RectTransform)content.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        var scroll = view.AddComponent<ReScrollRect>();
        scroll.content = rect;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        var item = new GameObject(template, typeof(RectTransform));
        var itemRect = (RectTransform)item.transform;
        itemRect.anchorMin = itemRect.anchorMax = itemRect.pivot = new Vector2(0, 1);
        item.SetActive(false);
        return (view, scroll, rect, item);
    }

    private void Engine()
    {
        Kobalen.Engine.Debug.WriteToConsole = false;
        _loop = new EngineLoop(new HeadlessBackend(1d / 60d));
        AssetBundleServices.PoolModule = () => _pools;
    }

    private UIWarpContent Grid()
    {
        var (view, scroll, content, template) = View(new Vector2(400, 600), "Cell");
        var grid = view.AddComponent<UIWarpContent>();
        grid.arrangement = UIWarpContent.Arrangement.Vertical;
        grid.maxPerLine = PerLine;
        grid.cellWidth = grid.cellHeight = 100;
        grid.viewCount = 8;
        grid.scrollRect = scroll;
        grid.content = content;
        grid.goItemPrefab = template;
        grid.onInitializeItem = static (_, _) => { };
        return grid;
    }

    [GlobalSetup(Targets = [nameof(InitTenThousand), nameof(InitHundredThousand)])]
    public void InitSetup()
    {
        Engine();
        _grid = Grid();
        _loop.RunFrames(2);
    }

    /// <summary>Builds the list: its records, its pool's window of objects, its first layout pass.</summary>
    [Benchmark]
    public void InitTenThousand() => _grid.Init(10_000);

    [Benchmark]
    public void InitHundredThousand() => _grid.Init(100_000);

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void ScrollSetup()
    {
        Engine();
        _grid = Grid();
        _grid.Init(100_000);
        _loop.RunFrames(2);
        _gridPool = _pools.GetPools()[_grid.PoolName!];
        for (int i = 0; i < 200; i++) ScrollFrame();
        _madeAfterWarmUp = _gridPool.GetAllCount();
    }

    /// <summary>One frame in which the 100,000-item list moved 150 units down (rebinding a line or two).</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        _gridY += 150f;
        if (_gridY > 2_400_000f) _gridY = 0f;
        _grid.content!.anchoredPosition = new Vector2(0, _gridY);
        _loop.Step();
    }

    [GlobalCleanup(Target = nameof(ScrollFrame))]
    public void ScrollCleanup() =>
        Console.WriteLine($"// scrolling made {_gridPool.GetAllCount() - _madeAfterWarmUp} objects after the warm-up ({_gridPool.GetAllCount()} in all)");

    [GlobalSetup(Target = nameof(AddRecordsOneByOne))]
    public void VaryingSetup() => Engine();

    /// <summary>
    /// A new list with 10,000 records of two heights added one by one, each add a full pass and a move to the end;
    /// the list is destroyed at the end.
    /// </summary>
    [Benchmark]
    public void AddRecordsOneByOne()
    {
        var (view, _, _, template) = View(new Vector2(400, 600), "Line");
        var list = view.AddComponent<UIDiffSizeWarpContent>();
        list.itemPrefab = template;
        list.spacing = new Vector2(0, 4);
        for (int i = 0; i < 10_000; i++) list.AddItem(i, new Vector2(400, i % 3 == 0 ? 64 : 40));
        EngineObject.DestroyImmediate(view);
        EngineObject.DestroyImmediate(template);
    }

    [GlobalSetup(Target = nameof(GroupedScrollFrame))]
    public void GroupedSetup()
    {
        Engine();
        var (view, scroll, content, template) = View(new Vector2(400, 600), "Friend");
        var header = new GameObject("Group", typeof(RectTransform));
        header.SetActive(false);
        _groups = view.AddComponent<UIGroupWarpContent>();
        _groups.scrollRect = scroll;
        _groups.content = content;
        _groups.goItemPrefab = template;
        _groups.goHeaderPrefab = header;
        _groups.headerHeight = 44;
        _groups.cellHeight = 36;
        _groups.heightSpace = 4;
        _groups.viewPixel = 600;
        _groups.Init(Enumerable.Repeat(50, 200).ToArray());
        for (int g = 0; g < 200; g++) _groups.ClickHeader(g);
        _loop.RunFrames(2);
    }

    /// <summary>One frame in which the 200 open groups of 50 (10,200 rows) moved 90 units: a layout pass over every row.</summary>
    [Benchmark]
    public void GroupedScrollFrame()
    {
        _groupY += 90f;
        if (_groupY > 400_000f) _groupY = 0f;
        _groups.content!.anchoredPosition = new Vector2(0, _groupY);
        _loop.Step();
    }
}

/*
 * Runs the debug driver AdventureSceneTest with a recording host in place of the game and checks
 * the calls it makes. Driver builds the component with its fields set before it wakes, Press
 * clicks a button by name for one frame, and the host logs each call by function name and
 * arguments. The host goes into the static WorldServices.Host, so the class belongs to the global
 * state collection, and its Ready flag decides when the driver may enter the area.
 */
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>
/// The adventure scene's debug driver against the sample unit table (ids 1, 101, 102, 205, 10001): it enters once,
/// and its buttons show units in the id range without leaving the table's rows.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AdventureSceneTestTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly RecordingHost _shell = new();

    public AdventureSceneTestTests()
    {
        _bed.Preload();
        WorldServices.Host = _shell;
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Applies setUp while the object is inactive, so the driver starts up with the test's values
    /// and not its defaults.
    /// </summary>
    private AdventureSceneTest Driver(Action<AdventureSceneTest>? setUp = null)
    {
        var go = new GameObject("AdventureSceneTest");
        go.SetActive(false);
        var driver = go.AddComponent<AdventureSceneTest>();
        setUp?.Invoke(driver);
        go.SetActive(true);
        return driver;
    }

    private void Press(string button)
    {
        _bed.Backend.ClickedButtons.Add(button);
        _bed.Loop.Step();
    }

    /// <summary>
    /// Evaluated anew on each read, so it reflects the calls made so far. The first argument of
    /// both functions is the unit id.
    /// </summary>
    private IEnumerable<object?> Shown => _shell.Calls.Where(c => c.Function is "GL_AdventureLevelCtrl.DebugLoadNode" or "GL_AdventureLevelCtrl.DebugShowBossShow").Select(c => c.Args[0]);

    [Fact]
    public void The_area_is_entered_once_after_the_game_manager_is_up()
    {
        var driver = Driver(d => (d.AreaID, d.CloneID) = (3, 112));
        for (int i = 0; i < 5; i++) _bed.Loop.Step();
        Assert.Empty(_shell.Calls);
        // The five frames before this must bring no call; the thirty after it must bring exactly
        // one, not one a frame.
        _shell.Ready = true;
        for (int i = 0; i < 30; i++) _bed.Loop.Step();
        var entered = Assert.Single(_shell.Calls);
        Assert.Equal("GL_AdventureLevelCtrl.AdventureEnter", entered.Function);
        Assert.Equal([null, 3, 112], entered.Args);
    }

    [Fact]
    public void Next_walks_the_units_in_range_and_stays_on_the_last_row_in_range()
    {
        _shell.Ready = true;
        // BossShow picks the function: false leads to DebugLoadNode, true to DebugShowBossShow.
        var driver = Driver(d => d.BossShow = false);
        Press("PlayBossShow");
        for (int i = 0; i < 6; i++) Press("Next");
        Press("Pre");
        // From row 0 (id 1) up to 101, then 102, 205; past the end the index stays within the rows and comes down
        // from 10001, at or above the range's end, to 205.
        Assert.Equal([101, 102, 205, 205, 205, 205, 205, 102], Shown);
        // The rows count from 0, so Pre goes from row 3 (205) to row 2, which holds 102.
        Assert.Equal(2, driver.UnitIndex);
        var node = _shell.Calls.First(c => c.Function == "GL_AdventureLevelCtrl.DebugLoadNode");
        Assert.Equal([101, true], node.Args);
        Assert.Equal(102, driver.ActorID);
    }

    [Fact]
    public void A_boss_show_passes_the_offset_and_the_mask()
    {
        _shell.Ready = true;
        Driver(d => (d.BossShow, d.YOffset, d.NeedMask) = (true, 40, false));
        Press("PlayBossShow");
        var show = Assert.Single(_shell.Calls, c => c.Function == "GL_AdventureLevelCtrl.DebugShowBossShow");
        Assert.Equal([101, 40, false], show.Args);
    }

    /// <summary>
    /// The first range lies above all the sample ids; the second falls in the gap between 102 and
    /// 205, so having rows on both sides must not help.
    /// </summary>
    [Theory]
    [InlineData(20000, 30000)]
    [InlineData(103, 200)]
    public void A_range_that_holds_no_unit_id_shows_nothing(int min, int max)
    {
        _shell.Ready = true;
        var driver = Driver(d => (d.ActorIDMin, d.ActorIDMax) = (min, max));
        Press("PlayBossShow");
        Press("Next");
        Press("Pre");
        Assert.Empty(Shown);
        // Neither the search nor the buttons touch the id when nothing is found; it keeps the
        // value it started with.
        Assert.Equal(101, driver.ActorID);
    }

    [Fact]
    public void Keypad_keys_change_scenes_and_run_the_tests()
    {
        // The host is left not ready, so no AdventureEnter call mixes with those the keys make.
        Driver();
        var keys = new[] { KeyCode.Keypad1, KeyCode.Keypad3, KeyCode.Keypad4, KeyCode.Keypad5 };
        foreach (var key in keys)
        {
            _bed.Backend.Input.SetKey(key, true);
            _bed.Loop.Step();
            // Released for a frame of its own, so that each key counts as one press and is up
            // before the next goes down.
            _bed.Backend.Input.SetKey(key, false);
            _bed.Loop.Step();
        }
        Assert.Equal(["GL_AdventureLevelCtrl.ChangeScene", "GL_AdventureLevelCtrl.ChangeScene", "GL_AdventureLevelCtrl.Test", "GL_AdventureLevelCtrl.Test2"], _shell.Calls.Select(c => c.Function));
        Assert.Equal([null, 1], _shell.Calls[0].Args);
        Assert.Equal([null, 3], _shell.Calls[1].Args);
        Assert.Empty(_shell.Calls[2].Args);
    }
}

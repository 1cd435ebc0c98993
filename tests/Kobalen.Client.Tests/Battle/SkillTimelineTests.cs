/*
 * Starts skill timelines by name through BattleStageEngine and follows them back to their pools.
 * TimelinePool registers a pool whose copies have a chosen length, PlayTimeLine takes a copy and
 * runs it, and frames are stepped until it ends or is stopped. The available count of the pool is
 * the main evidence, since a copy that is not returned would be missing from it. The last tests
 * make the same static calls from a Lua script.
 */
using Kobalen.Client.Battle;
using Kobalen.Client.Tests.Bindings;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Battle;

/// <summary>Skill timelines started from pools by the battle stage, natively and from a script; the templates carry no commands.</summary>
public sealed class SkillTimelineTests : BattleTest
{
    /// <summary>The pool of a timeline template of that many frames (every copy is given the length as it is made).</summary>
    private void TimelinePool(string name, int length)
    {
        var template = new GameObject(name);
        template.AddComponent<StageCmdTimeLineCtrl>();
        template.SetActive(false);
        // The pool starts with one copy under the skill root. The length is set in the callback
        // for each copy, so copies made later, when the pool grows, get it too.
        Pools.CreatePool(name, template, 1, false, BattleStageEngine.GetSkillRoot(), copy => copy.GetComponent<StageCmdTimeLineCtrl>()!.Length = length);
    }

    /// <summary>
    /// The pool begins with a single copy, so the second play forces it to make another: two in
    /// all, both playing, and both available again after they complete.
    /// </summary>
    [Fact]
    public void Two_plays_of_one_name_share_a_pool_and_run_at_once_each_from_its_own_object()
    {
        TimelinePool("Skill_A", 6);
        var owner = new GameObject("Owner");
        var first = BattleStageEngine.PlayTimeLine("Skill_A", owner, null, PlayTimeLineMode.DEFAULT_MODE)!;
        var second = BattleStageEngine.PlayTimeLine("Skill_A", owner, null, PlayTimeLineMode.DEFAULT_MODE)!;

        Assert.NotSame(first, second);
        Assert.True(first.IsPlaying() && second.IsPlaying());
        Assert.Same(owner, first.OwnerActor);
        Assert.Same(BattleStageEngine.GetSkillRoot().transform, first.transform.parent);
        var pool = Pools.GetPools()["Skill_A"];
        Assert.Equal(2, pool.GetAllCount());

        var done = 0;
        // Set after the play call but before a frame is stepped. That is early enough for a length
        // of 6, whereas a timeline of length 0 has already ended when PlayTimeLine returns.
        first.CompleteCallFunc = () => done++;
        second.CompleteCallFunc = () => done++;
        StepUntil(() => done == 2);
        Assert.Equal(2, pool.GetAvailableCount());
    }

    [Fact]
    public void StopAllTimeLine_stops_every_running_timeline_and_sends_it_back()
    {
        // 900 frames cannot run out during the two that are stepped, so the stop is what ends both
        // timelines, whichever mode they were started in.
        TimelinePool("Skill_Long", 900);
        var a = BattleStageEngine.PlayTimeLine("Skill_Long", null, null, PlayTimeLineMode.DEFAULT_MODE)!;
        var b = BattleStageEngine.PlayTimeLine("Skill_Long", null, null, PlayTimeLineMode.DUNGEON_MODE)!;
        Step(2);
        BattleStageEngine.StopAllTimeLine();
        Assert.False(a.IsPlaying() || b.IsPlaying());
        Assert.Equal(2, Pools.GetPools()["Skill_Long"].GetAvailableCount());
    }

    /// <summary>
    /// No frame is stepped: the timeline ends inside PlayTimeLine, which still returns it. A caller
    /// may therefore receive an object that is already inactive and back in its pool.
    /// </summary>
    [Fact]
    public void A_timeline_that_ends_in_its_first_frame_also_goes_back_to_its_pool()
    {
        TimelinePool("Skill_Zero", 0);
        var timeline = BattleStageEngine.PlayTimeLine("Skill_Zero", null, null, PlayTimeLineMode.DEFAULT_MODE)!;
        Assert.False(timeline.IsPlaying());
        Assert.False(timeline.gameObject.activeSelf);
        Assert.Equal(1, Pools.GetPools()["Skill_Zero"].GetAvailableCount());
    }

    /// <summary>
    /// The copy is taken from the pool before its player component is looked for, so the failing
    /// call has to return it; otherwise the count would stay at 0.
    /// </summary>
    [Fact]
    public void A_template_without_a_player_is_logged_and_given_back()
    {
        var plain = new GameObject("Skill_Plain");
        plain.SetActive(false);
        Pools.CreatePool("Skill_Plain", plain, 1, false, BattleStageEngine.GetSkillRoot(), null);
        using (ExpectError("[PlayTimeLine]no StageCmdTimeLineCtrl:Skill_Plain"))
            Assert.Null(BattleStageEngine.PlayTimeLine("Skill_Plain", null, null, PlayTimeLineMode.DEFAULT_MODE));
        Assert.Equal(1, Pools.GetPools()["Skill_Plain"].GetAvailableCount());
    }

    /// <summary>
    /// No pool has this name, so the engine tries to load a template and fails. Two errors are
    /// logged on the way, and both have to be declared.
    /// </summary>
    [Fact]
    public void A_template_that_cannot_be_loaded_is_logged()
    {
        using (ExpectError("[PlayTimeLine]PlayTimeLine:kPool == null"))
        using (ExpectError("ResourceManager.Load:null == kPrefab : Skill_Missing"))
            Assert.Null(BattleStageEngine.PlayTimeLine("Skill_Missing", null, null, PlayTimeLineMode.DEFAULT_MODE));
    }

    /// <summary>
    /// The argument count chooses the overload for a script, and 3 and 7 match none, although the
    /// values themselves are of usable kinds. The mismatch is raised as a script error instead of
    /// being logged.
    /// </summary>
    [Theory]
    [InlineData("BattleStageEngine.PlayTimeLine('Skill_A', nil, nil)")]
    [InlineData("BattleStageEngine.PlayTimeLine('Skill_A', nil, nil, PlayTimeLineMode.DEFAULT_MODE, false, CameraAnimMode.PLAY, 1)")]
    public void A_script_call_with_3_or_7_arguments_raises(string call)
    {
        using var lua = new LuaTestState();
        Assert.Contains("invalid arguments to method: BattleStageEngine.PlayTimeLine", lua.Error(call));
    }

    [Fact]
    public void A_script_plays_a_skill_through_the_pool()
    {
        TimelinePool("Skill_A", 4);
        using var lua = new LuaTestState();
        // The script gets the component itself and not a copy of its data, so the test can follow
        // the running timeline through it.
        var timeline = Assert.IsType<StageCmdTimeLineCtrl>(lua.Value("BattleStageEngine.PlayTimeLine('Skill_A', nil, nil, PlayTimeLineMode.DEFAULT_MODE, false)"));
        Assert.True(timeline.IsPlaying());
        StepUntil(() => !timeline.IsPlaying());
    }

    /// <summary>
    /// A bad position is logged and does not raise, so the script runs on. No camera rig is built
    /// here, yet only the range error is expected: the position is refused before a lack of a
    /// camera is reported.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_script_s_camera_point_out_of_range_is_logged(int pos)
    {
        using var lua = new LuaTestState();
        using (ExpectError("[CameraLookAtPos]pos is out of range")) lua.Run($"BattleStageEngine.CameraLookAtPos({pos}, true)");
    }
}

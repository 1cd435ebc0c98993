/*
 * Checks the authored content of two sample skill timelines: their length, loop range, commands
 * and effect names. LoadSkill preloads the bundles, requests the prefab, lets the bed settle and
 * returns the timeline component of the template. Nothing is instantiated or played, so the values
 * are those stored in the prefab.
 */
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The sample skill timelines, loaded from the built bundles with their dependencies.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillContentTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private StageCmdTimeLineCtrl LoadSkill(string name)
    {
        _bed.Preload();
        GameObject? template = null;
        _bed.Module.LoadPrefabAsync(name, o => template = o, "");
        _bed.Settle();
        // IsType also fails on null, so a prefab that did not arrive stops the test here.
        return Assert.IsType<GameObject>(template).GetComponent<StageCmdTimeLineCtrl>()!;
    }

    [Fact]
    public void The_skill_timeline_lasts_90_frames_and_lists_its_commands_in_authored_order_with_their_effects()
    {
        var skill = LoadSkill("Skill_Attack");
        Assert.Equal(90, skill.Length);
        Assert.False(skill.IsLoop);
        // The casts below index into this list, so a change in the authored order has to be
        // carried over to them.
        Assert.Equal(
            [typeof(StageCmdMove), typeof(StageCmdAnimation), typeof(StageCmdTrack), typeof(StageCmdEffectOnNode),
             typeof(StageCmdCameraShake), typeof(StageCmdCameraScale), typeof(StageCmdHideKobalens), typeof(StageCmdReturn)],
            skill.TimeLines.Select(c => c!.GetType()));
        Assert.Equal(StageCmdMove.MovePosType.TARGET, ((StageCmdMove)skill.TimeLines[0]!).PosType);
        Assert.Equal(Kobalen.Client.Actors.AnimType.SKILL1, ((StageCmdAnimation)skill.TimeLines[1]!).m_Anim);
        Assert.Equal(StageCmdTrack.TrackMode.FLY_TO_TARGET, ((StageCmdTrack)skill.TimeLines[2]!).Mode);
        // One entry per command, in the same order, with null where a command has no effect: the
        // track at index 2 flies one and the node effect at index 3 shows the other.
        Assert.Equal([null, null, "Effect_Fly", "Effect_Hit", null, null, null, null], skill.GetTimelineSubPrefabList());
        Assert.DoesNotContain(_bed.Logs.Messages, m => m.Type == LogType.Warning && m.Text.Contains("Skill_Attack"));
    }

    [Fact]
    public void The_loop_variant_loops_over_its_range_and_also_hides_the_scene()
    {
        var skill = LoadSkill("Skill_Attack_Loop");
        Assert.True(skill.IsLoop);
        Assert.Equal((30, 60, 90), (skill.LoopStart, skill.LoopEnd, skill.Length));
        var hide = Assert.Single(skill.TimeLines.OfType<StageCmdHideScene>());
        Assert.Equal(0.5f, hide.FadeTime);
        // One more than the eight commands of the plain skill, which leaves room for the scene
        // hiding; empty slots are not counted.
        Assert.Equal(9, skill.TimeLines.Count(c => c != null));
    }
}

/*
 * Reads a skill timeline from JSON, instantiates it and plays it to its end. The command list
 * refers to components by id, so its order (31, 21, 11) differs from the order of the child
 * objects. The test checks the list of the copy first, then starts the player and checks where the
 * move has put its owner.
 */
using System.Numerics;
using System.Text;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class TimelineTemplateTests : TimelineTest
{
    /// <summary>A downloaded skill: a move, a command of a type this client does not know, and an animation listed before the move.</summary>
    private const string Skill = """
        {"format": 1, "root": {"id": 1, "name": "Skill_Download",
          "components": [{"type": "StageCmdTimeLineCtrl", "fields": {"Length": 12, "IsLoop": true, "LoopStart": 2, "LoopEnd": 8,
            "TimeLines": [{"ref": 31}, {"ref": 21}, {"ref": 11}]}}],
          "children": [
            {"name": "Move", "components": [{"type": "StageCmdMove", "id": 11, "fields": {"Start": 0, "End": 0.2, "PosType": "SELF", "OffsetPos": [0, 0, 3]}}]},
            {"name": "Future", "components": [{"type": "StageCmdFromALaterClient", "id": 21, "fields": {"Start": 0, "End": 0.3}}]},
            {"name": "Anim", "components": [{"type": "StageCmdAnimation", "id": 31, "fields": {"Start": 0, "End": 0.1, "m_Anim": "SKILL1", "FadeToNone": true}}]}
          ]}}
        """;

    [Fact]
    public void A_downloaded_timeline_with_a_command_type_this_client_lacks_keeps_the_others_in_authored_order_and_plays_them()
    {
        var template = ObjectTreeJson.ReadTemplate(Encoding.UTF8.GetBytes(Skill), "Skill_Download");
        var player = EngineObject.Instantiate(template).GetComponent<StageCmdTimeLineCtrl>()!;

        Assert.Equal(12, player.Length);
        Assert.True(player.IsLoop);
        Assert.Equal((2, 8), (player.LoopStart, player.LoopEnd));
        // The unknown type leaves a null in its place instead of shortening the list, so the other
        // commands keep their authored positions.
        Assert.Collection(player.TimeLines,
            c => Assert.IsType<StageCmdAnimation>(c),
            Assert.Null,
            c => Assert.IsType<StageCmdMove>(c));
        Assert.Contains(Log.Texts, t => t.Contains("unknown component type \"StageCmdFromALaterClient\""));
        // The copy's list names the copy's own commands.
        Assert.All(player.TimeLines.OfType<StageCmdBase>(), c => Assert.Same(player.transform, c.transform.parent));

        var owner = Actor("Owner", new Vector3(1, 0, 0));
        // Activation comes before Initialize because it registers the tick that advances the
        // player.
        player.gameObject.SetActive(true);
        player.SetReleaseFunc(go =>
        {
            go.SetActive(false);
            return true;
        });
        player.Initialize(owner.gameObject, null, PlayTimeLineMode.DEFAULT_MODE, false, CameraAnimMode.PLAY);
        // The loop ends at 8, before the Length of 12, so without this call the player would keep
        // looping and StepUntil would fail.
        player.StopLoop();
        StepUntil(() => !player.IsPlaying());
        // The owner starts at x 1 facing +z, and the move's offset of 3 along z takes it to (1, 0,
        // 3).
        Assert.Equal(new Vector3(1, 0, 3), owner.transform.position);
    }
}

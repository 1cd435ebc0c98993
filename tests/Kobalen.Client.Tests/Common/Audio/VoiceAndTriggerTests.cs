/*
 * Checks how a model's voice clips are found by type and played, and how a sound trigger on a
 * toggle reaches the audio manager. The first class reads clips straight from AudioCtrl and counts
 * the trigger's requests through the log; the second plays voices through an actor built by its
 * Actor helper. Both run on a shell test bed, which has to be started before anything is played
 * through the shell's audio manager.
 */
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Common.Audio;

/// <summary>Voice clips sorted by type on a model, and the sound trigger of buttons and toggles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VoiceAndTriggerTests : IDisposable
{
    private readonly Tests.App.ShellTestBed _shell = new();

    public void Dispose() => _shell.Dispose();

    private static AudioClip Clip(string name) => new(AudioClip.SilentWav(1, 1000, 100)) { name = name };

    [Fact]
    public void Voice_clips_map_to_their_types_by_name_and_the_first_of_a_type_wins()
    {
        var ctrl = new GameObject("Model").AddComponent<AudioCtrl>();
        var first = Clip("vo_abc_skill_02");
        // The list mixes the cases the mapping must survive: a null entry, mixed case, a repeated
        // name and a name that fits no type. The trailing number picks the variant, so skill_02
        // becomes Skill2, while die needs none.
        ctrl.Clips = [null, Clip("vo_abc_idle_01"), Clip("Vo_Abc_Skill_10"), first, Clip("vo_abc_skill_02"), Clip("other_sound"), Clip("vo_abc_die")];
        ctrl.InitAudio();
        Assert.Equal("vo_abc_idle_01", ctrl.GetClip(VoiceType.Idle1, true)!.name);
        Assert.Equal("Vo_Abc_Skill_10", ctrl.GetClip(VoiceType.Skill10, true)!.name);
        // Two clips share this name, so only a reference comparison can tell which one was kept.
        Assert.Same(first, ctrl.GetClip(VoiceType.Skill2, true));
        Assert.NotNull(ctrl.GetClip(VoiceType.Die, true));
        using var logs = new LogCapture(thisThreadOnly: true);
        Assert.Null(ctrl.GetClip(VoiceType.EvoFront, false));
        Assert.Contains("找不到声音内容：EvoFront", logs.Texts);
        // None is a request for no voice: it gives null like a missing clip but leaves no message.
        Assert.Null(ctrl.Play(VoiceType.None));
        Assert.DoesNotContain(logs.Texts, t => t.Contains("None"));
    }

    [Fact]
    public void A_sound_trigger_on_a_toggle_plays_when_it_is_switched_on_and_off()
    {
        _shell.StartShell();
        var audio = Kobalen.Client.App.AppFacade.Instance.GetManager<AudioManager>("AudioMgr")!;
        var go = new GameObject("Switch", typeof(RectTransform));
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<PlaySoundID>();
        // A frame runs before the toggle is switched, so start-up work the components leave to the
        // loop is done by then.
        _shell.Frame(0.02);
        // With no audio table every id is unknown, so each play the trigger asks for is logged.
        audio.TableReader = _ => null;
        audio.Init();
        // Flipping twice from whatever state the toggle starts in gives one switch on and one off.
        toggle.isOn = !toggle.isOn;
        toggle.isOn = !toggle.isOn;
        // The trigger was given no id above, so 201 is the one it asks for by itself.
        Assert.Equal(2, _shell.Logs.Texts.Count(t => t == "Can't play audio for id=201"));
    }
}

/// <summary>A model's voices played through its actor, with the shell's audio manager.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ActorVoiceTests : IDisposable
{
    private readonly Tests.App.ShellTestBed _shell = new();

    public ActorVoiceTests() => _shell.StartShell();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Builds a model with a body child and initialises an actor on it. The voice component is
    /// added only when clips are named, and before the actor, so that it is in place when
    /// Initialize runs.
    /// </summary>
    private static StageActorCtrl Actor(params string[] clips)
    {
        var model = new GameObject("Model");
        new GameObject("Body").transform.SetParent(model.transform, false);
        if (clips.Length > 0)
            model.AddComponent<AudioCtrl>().Clips = clips.Select(c => new AudioClip(AudioClip.SilentWav(1, 1000, 100)) { name = c }).ToArray();
        var actor = model.AddComponent<StageActorCtrl>();
        actor.Initialize(1, 1);
        return actor;
    }

    [Fact]
    public void An_actor_plays_the_voices_its_model_carries_and_the_other_of_two_when_one_is_missing()
    {
        var actor = Actor("vo_kobalen_idle_01", "vo_kobalen_die");
        Assert.NotNull(actor.PlayVoice(VoiceType.Die));
        Assert.Null(actor.PlayVoice(VoiceType.Skill3));
        Assert.Contains("找不到声音内容：Skill3", _shell.Logs.Texts);
        int warnings = _shell.Logs.Texts.Count(t => t.StartsWith("找不到声音内容", StringComparison.Ordinal));
        // Skill1 is missing, so a draw that picks it must fall back to Idle1. Eight rounds make it
        // unlikely that a missing fallback passes by luck.
        for (int i = 0; i < 8; i++) Assert.NotNull(actor.RandomPlayVoice(VoiceType.Skill1, VoiceType.Idle1));
        Assert.Null(actor.RandomPlayVoice(VoiceType.Skill1, VoiceType.Skill2));
        // The count is unchanged although Skill1 and Skill2 were missing: the random form does not
        // warn, unlike PlayVoice.
        Assert.Equal(warnings, _shell.Logs.Texts.Count(t => t.StartsWith("找不到声音内容", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_actor_without_a_voice_component_plays_nothing()
    {
        var actor = Actor();
        Assert.Null(actor.PlayVoice(VoiceType.Die));
        Assert.Null(actor.RandomPlayVoice(VoiceType.Idle1, VoiceType.Die, System.Numerics.Vector3.One, false, null));
    }
}

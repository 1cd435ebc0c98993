/*
 * Checks how the animation controller chooses a clip for a kind of animation and what it does to
 * that clip's state. A test builds a model from clip names, lets the base class initialise an
 * actor on it, takes the controller from that actor, and compares its answers with the states held
 * by the model's animation player. Clip names are made of "Ani_", a prefix and a suffix, and many
 * tests leave suffixes out to reach the fallbacks. Tests that provoke a logged error declare it
 * with ExpectError first.
 */
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Actors;

public sealed class AnimationCtrlTests : ActorTest
{
    /// <summary>
    /// With the prefix P these become names such as "Ani_P_Idle_01", each one second long.
    /// </summary>
    private static readonly string[] s_full = ["_Idle_01", "_Idle_Spe_01", "_Born_01", "_Run_01", "_Atk_01", "_Skill_01", "_Hurt_01", "_Won_01", "_Death_01"];

    private AnimationCtrl Player(GameObject model) => Actor(model).m_kAnimCtrl!;

    /// <summary>
    /// Shares its name with the base helper that makes clip tuples; a GameObject argument selects
    /// this one and a string the other.
    /// </summary>
    private static Kobalen.Engine.Animation Clips(GameObject model) => model.GetComponent<Kobalen.Engine.Animation>()!;

    [Theory]
    [InlineData("Ani_Hero_Idle_01", "Hero")]
    [InlineData("Ani_Hero_Red_Idle_01", "Hero")]
    [InlineData("Models/Ani_Hero_Run_01", "Hero")]
    public void The_prefix_comes_from_the_first_clip(string firstClip, string prefix)
    {
        // The prefix ends at the first underscore after "Ani_", and a folder before it is dropped,
        // so "Ani_Hero_Red_Idle_01" gives Hero and not Hero_Red. The two added clips show that
        // lookups then use the short prefix.
        var model = Model("M", (firstClip, 1f), ("Ani_Hero_Idle_01", 1f), ("Ani_Hero_Hurt_01", 0.5f));
        var player = Player(model);
        Assert.Equal(prefix, player.ModelPrefix);
        Assert.Equal(["Ani_Hero_Hurt_01"], player.GetAnimNames(AnimType.HURT));
        // There is no clip for stun, which resolves to the idle clip.
        Assert.Equal(["Ani_Hero_Idle_01"], player.GetAnimNames(AnimType.STUN));
    }

    [Fact]
    public void A_model_without_born_and_hurt_plays_its_first_skill_from_the_start_and_its_idle()
    {
        var model = Model("M", Clips("P", "_Idle_01", "_Skill_01", "_Run_01"));
        var player = Player(model);
        var skill = Clips(model)["Ani_P_Skill_01"]!;
        // Speed and time are moved off their defaults so that the reset to 1 and 0 by CallAnim can
        // be seen.
        skill.speed = 3f;
        skill.time = 0.4f;

        player.CallAnim(AnimType.BORN);
        Assert.Equal("Ani_P_Skill_01", player.CurAnimName);
        Assert.Equal((0f, 1f, WrapMode.Once, 1), (skill.time, skill.speed, skill.wrapMode, skill.layer));
        Assert.True(skill.enabled);
        Assert.Equal(1f, skill.weight);

        // Hurt falls back to idle, whereas born falls back to the first skill.
        player.CallAnim(AnimType.HURT);
        Assert.Equal("Ani_P_Idle_01", player.CurAnimName);
    }

    [Fact]
    public void The_call_speed_wins_for_attacks_and_an_earlier_speed_stays_for_other_kinds()
    {
        var model = Model("M", Clips("P", s_full));
        var player = Player(model);
        // Setting the speed succeeds, yet the attack call that follows puts it back to 1. The
        // winning animation below keeps its 2.
        Assert.True(player.SetAnimSpeed(AnimType.ATTACK, 2f));
        player.CallAnim(AnimType.ATTACK);
        Assert.Equal(1f, Clips(model)["Ani_P_Atk_01"]!.speed);

        player.SetAnimSpeed(AnimType.WIN1, 2f);
        player.CallAnim(AnimType.WIN1);
        Assert.Equal(2f, Clips(model)["Ani_P_Won_01"]!.speed);
        Assert.Equal(WrapMode.ClampForever, Clips(model)["Ani_P_Won_01"]!.wrapMode);
    }

    [Fact]
    public void Pausing_twice_and_resuming_gives_back_the_speeds_of_the_first_pause()
    {
        var model = Model("M", Clips("P", s_full));
        var player = Player(model);
        // A speed other than 1 tells a restored value from a plain reset.
        Clips(model)["Ani_P_Run_01"]!.speed = 1.5f;
        player.Pause(true);
        // At the second pause every speed is already 0. Saving them again would make the resume
        // restore zeros.
        player.Pause(true);
        Assert.All(Clips(model), s => Assert.Equal(0f, s.speed));
        player.Pause(false);
        Assert.Equal(1.5f, Clips(model)["Ani_P_Run_01"]!.speed);
        Assert.Equal(1f, Clips(model)["Ani_P_Idle_01"]!.speed);
    }

    [Fact]
    public void Stopping_stun_leaves_the_idle_playing_and_stopping_idle_stops_it()
    {
        var model = Model("M", Clips("P", s_full));
        var player = Player(model);
        // Idle plays as soon as the actor is initialised. Stun uses the same clip, so stopping
        // stun must not end it.
        Assert.True(player.IsPlayingAnim(AnimType.IDLE));
        player.Stop(AnimType.STUN);
        Assert.True(player.IsPlayingAnim(AnimType.IDLE));
        player.Stop(AnimType.IDLE);
        Assert.False(player.IsPlayingAnim(AnimType.IDLE));
    }

    [Fact]
    public void A_death_stops_every_clip_and_holds_its_last_pose_on_the_top_layer()
    {
        var model = Model("M", Clips("P", s_full));
        var player = Player(model);
        // Walk is started on top of the idle, so the death has two clips to stop.
        player.CallAnim(AnimType.WALK);
        player.CallAnim(AnimType.DIE);
        var die = Clips(model)["Ani_P_Death_01"]!;
        Assert.Equal((WrapMode.ClampForever, 2), (die.wrapMode, die.layer));
        Assert.False(player.IsPlayingAnim(AnimType.WALK));
        Assert.False(player.IsPlayingAnim(AnimType.IDLE));
    }

    [Fact]
    public void Lengths_and_remaining_times_follow_the_clip_and_its_loop()
    {
        var model = Model("M", ("Ani_P_Idle_01", 2f), ("Ani_P_Run_01", 0.8f));
        var player = Player(model);
        Assert.Equal(0.8f, player.GetAnimLength(AnimType.WALK));
        // 2.0 s into a clip of 0.8 s is two full loops and 0.4 s, which leaves 0.8 - 0.4 = 0.4 s.
        // The comparison is rounded to four places because the values are floats.
        Clips(model)["Ani_P_Run_01"]!.time = 2.0f;
        Assert.Equal(0.4f, player.GetRemainLength(AnimType.WALK), 4);
    }

    [Fact]
    public void A_clip_of_length_zero_samples_and_measures_at_its_start_without_looping_for_ever()
    {
        var model = Model("M", ("Ani_P_Idle_01", 1f), ("Ani_P_Hurt_01", 0f));
        var player = Player(model);
        // A time beyond a length of zero cannot be brought into range by taking off whole loops,
        // so the length needs its own case.
        Clips(model)["Ani_P_Hurt_01"]!.time = 5f;
        Assert.Equal(0f, player.GetRemainLength(AnimType.HURT));
        player.Sample(model, AnimType.HURT, 3f);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_missing_clip_reads_as_nothing_and_a_model_without_clips_plays_nothing()
    {
        // The error names the skill clip, the last one tried, and not a born clip.
        ExpectError("no this anim:Ani_P_Skill_01");
        var model = Model("M", ("Ani_P_Idle_01", 1f));
        var player = Player(model);
        // Born falls back to a skill clip the model does not have.
        Assert.Equal(0f, player.GetAnimLength(AnimType.BORN));
        Assert.Equal(0f, player.GetRemainLength(AnimType.BORN));
        Assert.False(player.IsPlayingAnim(AnimType.BORN));
        Assert.Equal(0, player.CallAnim(AnimType.BORN));
        Assert.Contains(Log.Errors, e => e == "no this anim:Ani_P_Skill_01");

        // A bare object has no body node either.
        ExpectError("[GetRoot]no this node On Actor:Bare,node:Body");
        // Unlike the models above, this object has no animation player, and the controller is made
        // directly on its actor. The calls that return nothing are checked only by not throwing.
        var bare = new AnimationCtrl(Actor(new GameObject("Bare")));
        Assert.Equal(0, bare.CallAnim(AnimType.ATTACK));
        Assert.False(bare.SetAnimSpeed(AnimType.ATTACK, 2f));
        Assert.Equal(0f, bare.GetAnimLength(AnimType.IDLE));
        Assert.Equal(0f, bare.GetRemainLength(AnimType.IDLE));
        Assert.False(bare.IsPlayingAnim(AnimType.IDLE));
        Assert.False(bare.IsPlaying());
        bare.Sample(new GameObject("T"), AnimType.IDLE, 1f);
        bare.PlayGetHeroAnim();
        bare.CallAnimWithTime(AnimType.IDLE, 0f, WrapMode.Loop, 0, 1f, 0.5f);
    }

    [Fact]
    public void A_kind_out_of_range_is_logged_and_plays_nothing()
    {
        ExpectError("Out of range!");
        // The model has the full set of clips, so the 0 comes from the kind being out of range and
        // not from a missing clip.
        var player = Player(Model("M", Clips("P", s_full)));
        Assert.Equal(0, player.CallAnim((AnimType)39));
        Assert.Contains(Log.Errors, e => e.StartsWith("Out of range!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_variant_part_names_the_clip_between_the_prefix_and_the_suffix()
    {
        // Both the plain and the Bow attack exist, so falling back to the plain clip would be
        // noticed.
        var model = Model("M", ("Ani_P_Idle_01", 1f), ("Ani_P_Atk_01", 1f), ("Ani_P_Bow_Atk_01", 0.8f));
        var player = Player(model);
        player.SetAnimName(AnimType.ATTACK, "Bow");
        player.CallAnim(AnimType.ATTACK);
        Assert.Equal("Ani_P_Bow_Atk_01", player.CurAnimName);
        Assert.True(Clips(model)["Ani_P_Bow_Atk_01"]!.enabled);
    }
}

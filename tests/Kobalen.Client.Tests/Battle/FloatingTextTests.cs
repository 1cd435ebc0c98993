/*
 * Covers the texts that float over fighters and the battle's count down. The constructor of the
 * first class gives the controller one template per kind of text and has it build its pools; the
 * tests then display texts and look at the active copies, their places and their return to the
 * pool. The count down tests step frames of 0.1 s and collect each change of the shown text, so
 * they check the sequence and not the exact frame of a change.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Battle;

public sealed class FloatingTextTests : BattleTest
{
    private readonly TextHPValueCtrl _texts;

    public FloatingTextTests()
    {
        // The templates and the offset are assigned before SetPoolItemData, which turns the
        // templates into the named pools that the display calls draw from.
        _texts = new GameObject("Texts").AddComponent<TextHPValueCtrl>();
        _texts.m_damageOffset = new Vector3(0f, 0.5f, 0f);
        _texts.m_kTextDamage = Item("Damage");
        _texts.m_kTextRecover = Item("Recover");
        _texts.m_kTextCritical = Item("Critical");
        _texts.m_kTextAbsorb = Item("Absorb");
        _texts.m_kImgDefense = Item("Defense");
        _texts.m_kTextSkillDescribe = Item("Skill");
        _texts.m_kTextBuffBenefit = Item("Benefit");
        _texts.m_kTextBuffHarmful = Item("Harmful");
        _texts.m_kImageBuffIcon = Item("Icon");
        _texts.SetPoolItemData();
    }

    /// <summary>A text item template that gives itself back after 1 s.</summary>
    private static GameObject Item(string name)
    {
        var template = new GameObject(name);
        var text = template.AddComponent<Text>();
        var control = template.AddComponent<BattleTextPoolCtrl>();
        control.textComponent = text;
        // The template itself stays inactive; what a test sees on screen are the copies that the
        // pool hands out.
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// Searches below the controller and keeps active items, so one that went back to its pool no
    /// longer counts. A skill text is parented to its anchor and has to be looked up there instead.
    /// </summary>
    private List<BattleTextPoolCtrl> Shown() =>
        _texts.GetComponentsInChildren<BattleTextPoolCtrl>().Where(c => c.gameObject.activeSelf).ToList();

    /// <summary>
    /// The nth number on an anchor is raised by n - 1 offsets: with 0.5 per step and the anchor at
    /// y = 2, the three numbers stand at 2, 2.5 and 3. The count is kept per anchor, so the number
    /// on b starts at b's own position.
    /// </summary>
    [Fact]
    public void Damage_numbers_on_one_anchor_stack_by_the_offset_and_another_anchor_starts_at_0()
    {
        var a = new GameObject("A");
        a.transform.position = new Vector3(1f, 2f, 3f);
        var b = new GameObject("B");
        b.transform.position = new Vector3(-1f, 0f, 0f);
        _texts.DisplayTextDamage(10, a);
        _texts.DisplayTextDamage(20, a);
        _texts.DisplayTextDamage(30, a);
        _texts.DisplayTextDamage(40, b);

        // Keyed by the shown digits, which works only while the numbers in this test differ from
        // each other.
        var shown = Shown().ToDictionary(c => c.textComponent!.text, c => c.transform.position);
        Assert.Equal(new Vector3(1f, 2f, 3f), shown["10"]);
        Assert.Equal(new Vector3(1f, 2.5f, 3f), shown["20"]);
        Assert.Equal(new Vector3(1f, 3f, 3f), shown["30"]);
        Assert.Equal(new Vector3(-1f, 0f, 0f), shown["40"]);

        // After the reset the next number starts at the anchor again, although the earlier ones
        // are still on display.
        _texts.ResetDamageOffset();
        _texts.DisplayTextDamage(50, a);
        Assert.Equal(new Vector3(1f, 2f, 3f), Shown().Single(c => c.textComponent!.text == "50").transform.position);
    }

    /// <summary>
    /// int.MinValue is the edge case: its magnitude, 2147483648, is one more than an int can hold,
    /// so negating it as an int would not give these digits.
    /// </summary>
    [Theory]
    [InlineData(-250, "250")]
    [InlineData(7, "7")]
    [InlineData(int.MinValue, "2147483648")]
    public void A_number_shows_its_digits_without_the_sign(int value, string digits)
    {
        _texts.DisplayTextDamage(value, new GameObject("A"));
        Assert.Equal(digits, Shown().Single().textComponent!.text);
    }

    /// <summary>
    /// With the battle paused, both items are still there after 5 frames (0.5 s) and have to be
    /// gone within 20 more, so their delay of 1 s must run on a clock that the pause does not stop.
    /// </summary>
    [Fact]
    public void Every_item_goes_back_after_its_delay_also_while_the_battle_is_paused()
    {
        var anchor = new GameObject("A");
        BattleStageEngine.Pause(true);
        _texts.DisplayTextRecover(5, anchor);
        _texts.DisplayTexAbsorb("absorbed", anchor);
        Assert.Equal(2, Shown().Count);
        Step(5);
        Assert.Equal(2, Shown().Count);
        StepUntil(() => Shown().Count == 0, 20);
        // Displaying copies must leave the template's own scale at one, or later copies would
        // start from a changed size.
        Assert.Equal(Vector3.One, _texts.m_kTextRecover!.transform.localScale);
    }

    [Fact]
    public void A_skill_text_moves_with_its_anchor()
    {
        var anchor = new GameObject("A");
        _texts.DisplayTexSkillDescribe("Fire", anchor);
        var item = anchor.GetComponentInChildren<BattleTextPoolCtrl>()!;
        Assert.Same(anchor.transform, item.transform.parent);
        // Moved after the text was shown: the item follows because it is a child of the anchor,
        // not because its position is set again.
        anchor.transform.position = new Vector3(4f, 0f, 0f);
        Assert.Equal(new Vector3(4f, 0f, 0f), item.transform.position);
    }

    [Fact]
    public void A_buff_text_missing_from_the_skill_table_shows_the_error_text()
    {
        // No text tables are loaded here: the service says so, and every lookup misses.
        LanguageService.Clear();
        using (ExpectError("Localization Files Not Found :string/")) _texts.DisplayTexBuffHarmful(987654, new GameObject("A"));
        Assert.Equal("ERROR_TEXT", Shown().Single().textComponent!.text);
        // The language service is static, so the state left by the failed lookup is cleared before
        // another test can meet it.
        LanguageService.Clear();
    }

    /// <summary>
    /// The pools belong to the game manager's module and not to the controller's object, so they
    /// would outlive it unless the controller removed them. The first check proves that a pool
    /// existed, which gives the later absence a meaning.
    /// </summary>
    [Fact]
    public void Destroying_the_controller_clears_its_nine_pools()
    {
        Assert.True(Pools.CheckPoolExist("Text_Absorb"));
        EngineObject.Destroy(_texts.gameObject);
        // Destroy takes effect as the frame ends, so the pools are looked up after one step.
        Step();
        foreach (var name in new[] { "Text_Damage", "Text_Recover", "Text_Critical", "Text_Absorb", "Img_Defense", "Text_SkillDescribe", "Text_BuffBenefit", "Text_BuffHarmful", "Image_BuffIcon" })
            Assert.False(Pools.CheckPoolExist(name), name);
    }
}

/// <summary>
/// Builds a text with a count down on the same object, which writes its number into that text.
/// </summary>
public sealed class CountDownTests : BattleTest
{
    /// <summary>
    /// Started before the first frame, the count shows 3 at once. 70 frames are 7 s, well past the
    /// moment of 0, so a count that went on below it would add an entry to the list.
    /// </summary>
    [Fact]
    public void A_count_down_from_3_shows_3_2_1_0_at_successive_seconds_and_then_keeps_0()
    {
        var text = new GameObject("CountDown").AddComponent<Text>();
        var countDown = text.gameObject.AddComponent<BattleCountDown>();
        countDown.SetStartTime(3);
        var seen = new List<string>();
        for (var i = 0; i < 70; i++)
        {
            Step();
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(["3", "2", "1", "0"], seen);
    }

    /// <summary>
    /// Two frames run first, so the start falls inside a second already begun. The rest of that
    /// second shows 4, one more than the start value, and 3 appears at the next second.
    /// </summary>
    [Fact]
    public void A_count_down_that_already_ran_in_this_second_shows_one_more_until_the_next_second()
    {
        var text = new GameObject("CountDown").AddComponent<Text>();
        var countDown = text.gameObject.AddComponent<BattleCountDown>();
        Step(2);
        countDown.SetStartTime(3);
        var seen = new List<string>();
        for (var i = 0; i < 70; i++)
        {
            Step();
            // Only changes are recorded, so the list holds each number once however many frames it
            // stayed.
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], seen);
    }
}

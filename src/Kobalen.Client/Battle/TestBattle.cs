/*
 * Holds plain public fields with defaults, for scripts to read through the class's Lua
 * registration; the class checks no value and no method of it reacts when one changes.
 */
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>Set-up values of a test battle scene for the scripts: sides, creatures, decks and switches. It does nothing itself.</summary>
public sealed class TestBattle : Behaviour
{
    public bool ShowGroup1;
    public bool ShowDeck1;
    public bool ShowGroup2;
    public bool ShowDeck2;
    public int SelfTamerID;
    public int[] SelfDeckList = [1, 2, 3, 4, 5, 6, 7, 8];
    /// <summary>
    /// Starts with eight entries like SelfDeckList. Nothing here keeps the two lengths equal, so a
    /// change to one has to be matched in the other by hand.
    /// </summary>
    public int[] SelfDeckLevelList = [1, 1, 1, 1, 1, 1, 1, 1];
    public int SelfKobalenId1 = 101;
    public int SelfKobalenLv1 = 1;
    public int SelfKobalenId2;
    public int SelfKobalenLv2 = 1;
    public int SelfKobalenId3;
    public int SelfKobalenLv3 = 1;
    public int SelfKobalenId4;
    public int SelfKobalenLv4 = 1;
    public int EnemyTamerID;
    public int EnemyKobalenId1 = 101;
    public int EnemyKobalenLv1 = 1;
    public int EnemyKobalenId2;
    public int EnemyKobalenLv2 = 1;
    public int EnemyKobalenId3;
    public int EnemyKobalenLv3 = 1;
    public int EnemyKobalenId4;
    public int EnemyKobalenLv4 = 1;
    public bool NormalSkill = true;
    public bool SuperSkill = true;
    public int MoreHP = 1;
    public string Config_Type = "main";
    public string language_Type = "cn";
    public bool ShowUI;
    public bool ShowHP;
    public GameObject? Canvas;
    /// <summary>
    /// Starts empty rather than null, so a loop over the default runs zero times; Canvas and
    /// HPPanel are null until assigned.
    /// </summary>
    public HpBarFollow3DGameObject[] HPS = [];
    public GameObject? HPPanel;
}

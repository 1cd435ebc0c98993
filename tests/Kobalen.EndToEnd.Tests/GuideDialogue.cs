namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The town guide's dialogue as a player goes through it: her lines of stage 1001 (steps 1 and 2) as the English
/// text table has them, and the input steps that tap her and then tap on through each line once it is whole.
/// </summary>
internal static class GuideDialogue
{
    public const string Guide = "Town/SceneObjs/Npc_root/Npc_1";
    public const string Line = "UI_Dialogue_Panel/Box/Text_Line";

    public static readonly string[] Lines =
    [
        "Welcome to town, traveller! <color=#FFD200>The square</color> is yours to walk.",
        "Beyond the gate the arena waits: press Battle when you are ready.",
        "And when the fight is over, Town brings you back here.",
    ];

    /// <summary>The steps from the tap on the guide to the tap past her last line, with a capture of her first line.</summary>
    public static string[] Steps(string firstLineShot) =>
    [
        "click " + Guide,
        "wait " + Line + " " + Lines[0],
        "frames 40",
        "screenshot " + firstLineShot,
        "click UI_Dialogue_Panel/Button_Next",
        "wait " + Line + " " + Lines[1],
        "frames 40",
        "click UI_Dialogue_Panel/Button_Next",
        "wait " + Line + " " + Lines[2],
        "frames 40",
        "click UI_Dialogue_Panel/Button_Next",
    ];
}

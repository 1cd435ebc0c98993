namespace Kobalen.Engine;

/// <summary>
/// The engine's table of tags: its own ("Untagged", "MainCamera" and the others every project has) and those
/// the game's content and cameras share ("GUIRoot" on the UI root, "GuiCamera" on the UI camera). Objects may
/// carry other tags too; the table lists the known ones.
/// </summary>
public static class Tags
{
    public const string Untagged = GameObject.UntaggedTag;
    public const string MainCamera = Camera.MainCameraTag;
    public const string GUIRoot = "GUIRoot";
    public const string GuiCamera = "GuiCamera";

    private static readonly string[] s_all = [Untagged, "Respawn", "Finish", "EditorOnly", MainCamera, "Player", "GameController", GUIRoot, GuiCamera];

    /// <summary>The known tags, engine ones first.</summary>
    public static IReadOnlyList<string> all => s_all;

    public static bool IsDefined(string tag) => Array.IndexOf(s_all, tag) >= 0;
}

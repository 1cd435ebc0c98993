using System.Text.RegularExpressions;
using Kobalen.Engine;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The sample battle in the window, reached from the town's battle button: a card of the hand dragged onto
/// the enemy's front creature casts the skill, which is seen half-way through; when it ends, the enemy shows its
/// damage in red, and the battle camera comes back to the pose and field of view it had before the cast. The
/// battle's state line ("ready", "casting", "mid-flight", "hit", "settled") tells the input when to look.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class BattleWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-battle-e2e-" + Guid.NewGuid().ToString("N"));

    public BattleWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Capture(string name) => TestOutputFolder.PathFor("battle-" + name + ".png");

    [Fact]
    public void A_card_dropped_on_the_enemy_casts_the_skill_shows_the_damage_and_gives_the_camera_back()
    {
        var input = Path.Combine(_folder, "battle.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Battle_Panel/Text_State ready",
            "screenshot " + Capture("before"),
            // From the first card up onto the enemy's front creature, over which the drop place lies.
            "drag UI_Battle_Panel/Hand/Viewport/Content/Card_1 80 320",
            "wait UI_Battle_Panel/Text_State mid-flight",
            "screenshot " + Capture("mid-flight"),
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Capture("hit"),
            "wait UI_Battle_Panel/Text_State settled",
            "screenshot " + Capture("settled"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        Assert.Contains("Battle: the stage stands, 8 creatures on it", output);
        Assert.Contains("Battle: card 1 casts Skill_Attack from slot 1 on slot 1", output);
        Assert.Contains("Battle: the skill hit slot 1 for 250", output);

        // The camera reports the same pose and field of view before the cast and once it has come back.
        var before = Pose(output, "stands at");
        var back = Pose(output, "is back at");
        Assert.Equal(before, back);

        var still = DesktopProcess.Load(Capture("before"));
        var mid = DesktopProcess.Load(Capture("mid-flight"));
        var hit = DesktopProcess.Load(Capture("hit"));
        var settled = DesktopProcess.Load(Capture("settled"));

        // Half-way through, the stage above the hand looks otherwise than before: the caster and the skill's
        // flight are on it.
        int changed = Changed(still, mid);
        Assert.True(changed > 800, $"only {changed} pixels of the stage changed half-way through the skill");

        // The damage number is red over the enemy's front creature, and was not there before.
        int redBefore = CountIn(still, IsDamageRed, 0, still.Height / 8, still.Width, still.Height * 7 / 10);
        int redHit = CountIn(hit, IsDamageRed, 0, hit.Height / 8, hit.Width, hit.Height * 7 / 10);
        Assert.True(redHit > redBefore + 60, $"damage-red pixels on the stage: {redBefore} before, {redHit} when the skill hit");

        // Back at its pose: the stage's yellow middle line lies on the same rows and spans the same width.
        var (lineBefore, spanBefore) = MiddleLine(still);
        var (lineAfter, spanAfter) = MiddleLine(settled);
        Assert.InRange(lineAfter, lineBefore - 1, lineBefore + 1);
        Assert.InRange(spanAfter, spanBefore - 3, spanBefore + 3);
        // Half-way through, the skill's zoom had narrowed the field of view: the line ran wider across the screen.
        Assert.True(MiddleLine(mid).Span > spanBefore + 50, "the skill's zoom did not show half-way through");
    }

    /// <summary>
    /// The skill button casts the skill from the own slot 1 on the enemy's slot 2, after the pause button has paused
    /// and resumed the battle; the way back leads to the town.
    /// </summary>
    [Fact]
    public void The_skill_button_casts_the_skill_on_the_second_enemy_and_the_pause_button_pauses_the_battle()
    {
        var input = Path.Combine(_folder, "button.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Battle_Panel/Text_State ready",
            // Clicks on buttons are guarded for 0.2 s of game time after the last one (the battle button's too).
            "frames 20",
            "click UI_Battle_Panel/Button_Pause",
            "wait UI_Battle_Panel/Text_State paused",
            "frames 20",
            "click UI_Battle_Panel/Button_Pause",
            "wait UI_Battle_Panel/Text_State ready",
            "frames 20",
            "click UI_Battle_Panel/Button_Skill",
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Capture("button-hit"),
            "click UI_Battle_Panel/Button_Leave",
            "wait UI_Town_Panel/Button_Menu",
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        Assert.Contains("Battle: paused", output);
        Assert.Contains("Battle: resumed", output);
        Assert.Contains("Battle: the skill button casts Skill_Attack from slot 1 on slot 2", output);
        Assert.Contains("Battle: the skill hit slot 2 for 250", output);
        Assert.Contains("Battle: left", output);
        // The damage number over the enemy's second front creature, in the upper right quarter of the stage.
        var hit = DesktopProcess.Load(Capture("button-hit"));
        int red = CountIn(hit, IsDamageRed, hit.Width / 2, hit.Height / 8, hit.Width * 3 / 4, hit.Height / 2);
        Assert.True(red > 60, $"only {red} damage-red pixels over the enemy when the skill hit");
    }

    /// <summary>
    /// The barrage button casts the skill's loop variant, which darkens the stage and strikes over its loop range;
    /// the same button, then reading "Stop", lets it play out. Its damage text shows over the enemy's front creature
    /// once the stage is given back, and the camera returns to its pose.
    /// </summary>
    [Fact]
    public void The_barrage_button_loops_the_skill_until_pressed_again_and_then_shows_the_damage()
    {
        var input = Path.Combine(_folder, "barrage.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Battle_Panel/Text_State ready",
            "screenshot " + Capture("barrage-before"),
            "frames 20",
            "click UI_Battle_Panel/Button_Barrage",
            "wait UI_Battle_Panel/Text_State looping",
            "wait UI_Battle_Panel/Button_Barrage/Text Stop",
            "frames 20",
            "screenshot " + Capture("barrage-looping"),
            "click UI_Battle_Panel/Button_Barrage",
            "wait UI_Battle_Panel/Text_State ending",
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Capture("barrage-hit"),
            "wait UI_Battle_Panel/Text_State settled",
            "wait UI_Battle_Panel/Button_Barrage/Text Barrage",
            "screenshot " + Capture("barrage-settled"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        Assert.Contains("Battle: the barrage button casts Skill_Attack_Loop from slot 1 on slot 1", output);
        Assert.Contains("Battle: the barrage button stops the loop of Skill_Attack_Loop", output);
        Assert.Contains("Battle: the skill hit slot 1 for 250", output);
        Assert.Equal(Pose(output, "stands at"), Pose(output, "is back at"));

        var still = DesktopProcess.Load(Capture("barrage-before"));
        var looping = DesktopProcess.Load(Capture("barrage-looping"));
        var hit = DesktopProcess.Load(Capture("barrage-hit"));
        var settled = DesktopProcess.Load(Capture("barrage-settled"));

        // While it loops the scene is off: its yellow middle line is gone from the stage.
        Assert.True(CountIn(looping, IsLine, 0, looping.Height / 4, looping.Width, looping.Height * 3 / 4) < 20,
            "the stage's middle line still shows while the barrage loops");
        // The damage number is red over the enemy's front creature once the stage is back, and was not there before.
        int redBefore = CountIn(still, IsDamageRed, 0, still.Height / 8, still.Width, still.Height * 7 / 10);
        int redHit = CountIn(hit, IsDamageRed, 0, hit.Height / 8, hit.Width, hit.Height * 7 / 10);
        Assert.True(redHit > redBefore + 60, $"damage-red pixels on the stage: {redBefore} before, {redHit} when the barrage hit");
        var (lineBefore, spanBefore) = MiddleLine(still);
        var (lineAfter, spanAfter) = MiddleLine(settled);
        Assert.InRange(lineAfter, lineBefore - 1, lineBefore + 1);
        Assert.InRange(spanAfter, spanBefore - 3, spanBefore + 3);
    }

    /// <summary>
    /// The creature the skill strikes flashes white over its skinned body while its damage shows, and only that one;
    /// once the damage has gone and the camera is back, it wears its own colour again.
    /// </summary>
    [Fact]
    public void The_struck_creature_flashes_white_while_its_damage_shows()
    {
        var input = Path.Combine(_folder, "flash.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Battle_Panel/Text_State ready",
            "screenshot " + Capture("flash-before"),
            "frames 20",
            "click UI_Battle_Panel/Button_Skill",
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Capture("flash-hit"),
            "wait UI_Battle_Panel/Text_State settled",
            "screenshot " + Capture("flash-settled"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        Assert.Contains("Battle: the skill hit slot 2 for 250", output);
        Assert.Contains("Battle: Kobalen_2_2 flashes", output);

        var before = DesktopProcess.Load(Capture("flash-before"));
        var hit = DesktopProcess.Load(Capture("flash-hit"));
        var settled = DesktopProcess.Load(Capture("flash-settled"));
        // The enemy's second front creature stands right of the middle, its first one left of it, both above the line.
        int White(ImageResult image, float left, float right) =>
            CountIn(image, IsFlash, (int)(image.Width * left), image.Height / 4, (int)(image.Width * right), image.Height * 11 / 20);
        int struckBefore = White(before, 0.5f, 0.65f), struckHit = White(hit, 0.5f, 0.65f), struckSettled = White(settled, 0.5f, 0.65f);
        Assert.True(struckHit > 800 && struckBefore < 30 && struckSettled < 30,
            $"white pixels over the struck creature: {struckBefore} before, {struckHit} when hit, {struckSettled} once settled");
        int otherHit = White(hit, 0.35f, 0.5f);
        Assert.True(otherHit < 30, $"{otherHit} white pixels over the enemy's other front creature when the skill hit");
    }

    private static bool IsFlash(Color32 c) => c is { r: > 235, g: > 235, b: > 235 };

    private static string Pose(string output, string words)
    {
        var match = Regex.Match(output, @"Battle: the camera " + words + @" (\([-0-9., ]+\) with a field of view of [0-9.]+)");
        Assert.True(match.Success, "no camera pose \"" + words + "\" in the output");
        return match.Groups[1].Value;
    }

    private static bool IsLine(Color32 c) => c is { r: > 240, g: > 240, b: > 180 and < 235 };

    private static bool IsDamageRed(Color32 c) => c is { r: > 200, g: > 50 and < 130, b: > 40 and < 120 };

    private static int CountIn(ImageResult image, Func<Color32, bool> test, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (test(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    /// <summary>Pixels of the stage (between the top buttons and the hand) whose colour moved by more than 60.</summary>
    private static int Changed(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int y = a.Height / 8; y < a.Height * 7 / 10; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = DesktopProcess.Pixel(a, x, y);
                var q = DesktopProcess.Pixel(b, x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) count++;
            }
        return count;
    }

    /// <summary>
    /// The mean row of the stage's pale yellow middle line and the width from its leftmost to its rightmost pixel
    /// (creatures in front of it hide parts of it, not its ends).
    /// </summary>
    private static (float Row, int Span) MiddleLine(ImageResult image)
    {
        long rows = 0;
        int pixels = 0, left = int.MaxValue, right = -1;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            for (int x = 0; x < image.Width; x++)
            {
                if (!IsLine(DesktopProcess.Pixel(image, x, y))) continue;
                rows += y;
                pixels++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(pixels > 100, $"the middle line shows in only {pixels} pixels");
        return ((float)rows / pixels, right - left + 1);
    }
}

using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.World;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The sample characters in the running client, headless in this process: built from their templates on the glTF
/// models, the town's characters carry a face with two expressions and their voice lines.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CharacterFaceTests : DesktopTest
{
    private const string FacePath = "Root/Bip01/Bip01 Spine1/Bip01 Head/Face";

    [Fact]
    public void The_town_s_guide_smiles_and_says_an_idle_line_when_the_own_player_walks_up_to_her()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");
        var lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        lua.DoString("WorldScenes.GoTo(WorldScenes.Town)");
        // In once the own player has walked out of the home door.
        var town = StepUntil(() => GameTownSceneControl.GetInst() is { } t && lua.DoString("return Town.entered")[0] is true
            && t.Npcs.TryGetValue(1, out var n) && n.PlayerDoll?.ModelObj is not null && t.OwnMoveCtrl?.PlayerDoll?.ModelObj is not null ? t : null);
        var guide = town.Npcs[1].PlayerDoll!;
        Assert.Equal("Hero_Kobalen", guide.ModelName);
        var face = guide.ModelObj!.transform.Find(FacePath)!.GetComponent<Renderer>()!;
        // Well away from her first (the walk out of the door may have passed her, and others greet as they pass).
        var own = town.OwnMoveCtrl!.PlayerDoll!.NavAgent!;
        Assert.True(own.Warp(guide.transform.position + new Vector3(0f, 0f, -6f)));
        StepUntil(() => face.material.GetTexture("_MainTex")?.name != "Face_Smile_MainTex" && !Voices().Any(IsGuideLine) ? "" : null);

        // The own player steps up to the guide, who greets.
        Assert.True(own.Warp(guide.transform.position + new Vector3(0f, 0f, -1.5f)));
        StepUntil(() => Voices().Any(IsGuideLine) ? "" : null);
        Assert.Equal(("Face_Smile_MainTex", "Face_Smile_BumpMap"), (face.material.GetTexture("_MainTex")?.name, face.material.GetTexture("_BumpMap")?.name));

        // Walking away turns the face normal again.
        Assert.True(own.Warp(guide.transform.position + new Vector3(0f, 0f, -6f)));
        StepUntil(() => face.material.GetTexture("_MainTex")?.name == "Face_Normal_MainTex" ? "" : null);
        Assert.Equal("Face_Normal_BumpMap", face.material.GetTexture("_BumpMap")?.name);
        Assert.Empty(Errors);
    }

    /// <summary>An idle line of the guide's model (other players passing by greet too, in their own voices).</summary>
    private static bool IsGuideLine(string clip) => System.Text.RegularExpressions.Regex.IsMatch(clip, "^vo_kobalen_idle_0[12]$");

    private static List<string> Voices() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.isPlaying && s.clip is not null && s.clip.name.StartsWith("vo_", StringComparison.Ordinal))
            .Select(s => s.clip!.name).ToList();

    private static T StepUntil<T>(Func<T?> found) where T : class
    {
        T? result = null;
        Patience.Await(() => (result = found()) is not null, EngineLoop.Current!.Step, "the client to get there");
        return result!;
    }
}

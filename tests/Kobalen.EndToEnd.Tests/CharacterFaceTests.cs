using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.World;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The sample characters in the running client, headless in this process: built from their templates on the glTF
/// models, the walkable scene's characters carry a face with two expressions and their voice lines.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CharacterFaceTests : DesktopTest
{
    private const string FacePath = "Root/Bip01/Bip01 Spine1/Bip01 Head/Face";

    [Fact]
    public void A_character_of_the_walkable_scene_smiles_and_says_an_idle_line_when_the_player_walks_up_to_it()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        using (new Timer(_ => Application.Quit(1), null, Patience.Deadline, Timeout.InfiniteTimeSpan))
            Assert.True(app.Run() == 0, "the first panel did not open in time");
        var lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        lua.DoString("WalkScene.Enter()");
        var cast = StepUntil(() => EngineObject.FindObjectOfType<SceneCast>() is { } c && c.Dolls.Any() && c.Dolls.All(d => d.ModelObj) ? c : null);
        var aki = cast.Dolls.First(d => d.name == "Aki");
        Assert.Equal("Hero_Kobalen", aki.ModelName);
        var face = aki.ModelObj!.transform.Find(FacePath)!.GetComponent<Renderer>()!;
        var before = face.material.GetTexture("_MainTex")!.name;
        Assert.NotEqual("Face_Smile_MainTex", before);
        Assert.Empty(Voices());

        // The player steps up to the character, who greets.
        var walker = GameObject.Find("Walker")!.GetComponent<NavMeshAgent>()!;
        Assert.True(walker.Warp(aki.transform.position + new Vector3(0f, 0f, -1.5f)));
        StepUntil(() => Voices().Count > 0 ? "" : null);

        Assert.Equal(("Face_Smile_MainTex", "Face_Smile_BumpMap"), (face.material.GetTexture("_MainTex")?.name, face.material.GetTexture("_BumpMap")?.name));
        Assert.Matches("^vo_kobalen_idle_0[12]$", Assert.Single(Voices()));
        // The other characters, further off, keep their faces.
        foreach (var other in cast.Dolls.Where(d => d != aki))
            Assert.NotEqual("Face_Smile_MainTex", other.ModelObj!.transform.Find(FacePath)!.GetComponent<Renderer>()!.material.GetTexture("_MainTex")?.name);

        // Walking away turns the face normal again.
        Assert.True(walker.Warp(aki.transform.position + new Vector3(0f, 0f, -5f)));
        StepUntil(() => face.material.GetTexture("_MainTex")?.name == "Face_Normal_MainTex" ? "" : null);
        Assert.Equal("Face_Normal_BumpMap", face.material.GetTexture("_BumpMap")?.name);
        Assert.Empty(Errors);
    }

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

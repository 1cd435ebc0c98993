/*
 * Has Lua scripts control clip animation, the animator, materials, shaders, render textures and
 * cameras, then checks the native state they leave behind. Clips and the animator controller are
 * built natively, since they need curve and state data, and the scripts find their objects by name
 * in the scene. The loop's frame step matters in the animation test, where a fade has to be
 * complete after a set number of frames. The global E, set in the constructor, is the shorthand
 * for the engine module.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The 3-D engine types as scripts reach them: clip animation, the animator, materials, cameras and render textures.</summary>
[Collection(GlobalStateCollection.Name)]
public class EngineRenderingBindingTests : IDisposable
{
    /// <summary>
    /// Each frame advances 0.25 seconds, so the two frames run in the animation test cover exactly
    /// the 0.5 second fade. Changing the step means changing that frame count.
    /// </summary>
    private readonly EngineLoop _loop = new(new HeadlessBackend(0.25));
    private readonly LuaTestState _lua = new();

    public EngineRenderingBindingTests() => _lua.Run("E = Kobalen.Engine");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// A clip one second long that moves the object along its local x. Both tangents equal the rise
    /// over that second, so the curve is a straight line: with a target of 4 it stands at 2 after
    /// half a second.
    /// </summary>
    private static AnimationClip Clip(string name, float to) => new(1f, 30f, false,
        [new AnimationCurveBinding("", "localPosition.x", [new AnimationKey(0f, 0f, to, to), new AnimationKey(1f, to, to, to)])], [])
    {
        name = name,
    };

    [Fact]
    public void A_script_plays_cross_fades_and_reads_states_by_name()
    {
        var go = new GameObject("hero");
        var player = go.AddComponent<Kobalen.Engine.Animation>();
        // Switched off so that nothing plays before the script starts a clip itself.
        player.playAutomatically = false;
        player.AddClip(Clip("walk", 4f), "walk");
        player.AddClip(Clip("hit", 8f), "hit");
        // Each clip is added again under a capitalised name before the old name is removed, which
        // works because names are case-sensitive. Hit goes to layer 1 and StopSameLayer affects
        // that layer alone, so Walk on layer 0 keeps playing through the fade. ClampForever keeps
        // Hit from stopping at its end.
        _lua.Run("""
            player = E.GameObject.Find("hero"):GetComponent(E.Animation)
            player:AddClip(player:GetClip("walk"), "Walk")
            player:AddClip(player:GetClip("hit"), "Hit")
            player:RemoveClip("walk")
            player:RemoveClip("hit")
            player:Play("Walk")
            local state = player:GetState("Hit")
            state.layer = 1
            state.wrapMode = E.WrapMode.ClampForever
            player:CrossFade("Hit", 0.5, E.PlayMode.StopSameLayer)
            count = player:GetClipCount()
            """);
        _loop.RunFrames(2);
        // Two clips were added natively and two by the script, and two were removed, which leaves
        // 2.
        Assert.Equal(2L, _lua.Value("count"));
        Assert.Equal(true, _lua.Value("player:IsPlaying('Walk')"));
        Assert.Equal(1.0, (double)_lua.Value("player:GetState('Hit').weight")!, 3);
        Assert.Equal("Hit", _lua.Value("player:GetState('Hit').name"));
        _lua.Run("player:Stop()");
        Assert.Equal(false, _lua.Value("player.isPlaying"));
    }

    [Fact]
    public void A_script_sets_animator_parameters_and_material_values()
    {
        var door = new GameObject("door").AddComponent<Animator>();
        // The smallest controller that serves: SetBool needs a declared parameter, and the layer
        // needs a default state, but no transition is involved.
        door.runtimeAnimatorController = new RuntimeAnimatorController([new AnimatorControllerParameter("DoorOpen", AnimatorControllerParameterType.Bool, 0f)],
            [new AnimatorLayerDefinition("Base Layer", 1f, "Default", [new AnimatorStateDefinition("Default", null, 1f)], [])]);
        // Materials, shader globals and quality settings are plain calls on the module. The filter
        // mode is given as the number 0 to show that an enumeration member accepts it; it must
        // read back natively as Point.
        _lua.Run("""
            door = E.GameObject.Find("door"):GetComponent(E.Animator)
            door:SetBool("DoorOpen", true)
            door.speed = 0.5
            mat = E.Material.New(E.Shader.Find("VaskGame/Character/Standard_Toon_light"))
            mat:EnableKeyword("_ORTHOGRAPHIC")
            mat.renderQueue = 4000
            mat:SetColor("_Color", Color.New(1, 0, 0, 1))
            E.Shader.SetGlobalFloat("_Wave", 2)
            E.QualitySettings.masterTextureLimit = 1
            rt = E.RenderTexture.New(64, 32, 16)
            rt.filterMode = 0
            """);
        Assert.True(door.GetBool("DoorOpen"));
        Assert.Equal(0.5f, door.speed);
        var material = (Material)_lua.Value("mat")!;
        Assert.Equal((4000, true, Color.red), (material.renderQueue, material.IsKeywordEnabled("_ORTHOGRAPHIC"), material.GetColor("_Color")));
        Assert.Equal(2f, Shader.GetGlobalFloat("_Wave"));
        Assert.Equal(1, QualitySettings.masterTextureLimit);
        var rt = (RenderTexture)_lua.Value("rt")!;
        Assert.Equal((64, 32, 16, FilterMode.Point), (rt.width, rt.height, rt.depth, rt.filterMode));
        // The material was never given this tag, so the value comes from the shader it was made
        // with.
        Assert.Equal("Opaque", _lua.Value("mat:GetTag('RenderType', true)"));
    }

    [Fact]
    public void A_script_copies_a_camera_and_converts_points()
    {
        // The viewport point is taken before the camera is turned. A point 10 straight ahead falls
        // in the middle of the view, so x is 0.5 and z is the distance of 10.
        _lua.Run("""
            main = E.GameObject.New("main"):AddComponent(E.Camera)
            main.fieldOfView = 50
            main.cullingMask = 6
            sub = E.GameObject.New("sub"):AddComponent(E.Camera)
            sub:CopyFrom(main)
            p = main:WorldToViewportPoint(Vector3.New(0, 0, 10))
            main.transform:Rotate(Vector3.New(0, 90, 0), E.Space.World)
            main.transform:Translate(Vector3.New(0, 0, 2), E.Space.Self)
            onLinux = E.Application.platform == E.RuntimePlatform.LinuxPlayer
            E.Screen.sleepTimeout = E.SleepTimeout.NeverSleep
            """);
        Assert.Equal(50.0, (double)_lua.Value("sub.fieldOfView")!, 3);
        Assert.Equal(6L, _lua.Value("sub.cullingMask"));
        Assert.Equal(0.5, (double)_lua.Value("p.x")!, 4);
        Assert.Equal(10.0, (double)_lua.Value("p.z")!, 4);
        // Turned to face +x, two steps ahead along its own axes go along the world's x.
        Assert.Equal(2.0, (double)_lua.Value("main.transform.position.x")!, 4);
        // Compared with the system the test runs on, so the check holds on every platform.
        Assert.Equal(OperatingSystem.IsLinux(), _lua.Value("onLinux"));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        // The sleep timeout is global, so it is put back for the tests that follow.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
    }
}

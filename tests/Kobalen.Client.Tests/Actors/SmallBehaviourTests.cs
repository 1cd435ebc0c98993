/*
 * Checks four small scene components by building a tiny scene, advancing frames and reading back
 * what the engine shows. The rotation, switch-off and expression tests run on the frame loop
 * inherited from ActorTest through Step. The click test needs a known screen size and mouse, so it
 * makes its own backend and host and steps that loop instead. In each of them the objects and
 * their fields are set before the first step, because the components act once frames run.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

public sealed class SmallBehaviourTests : ActorTest
{
    [Fact]
    public void A_spinning_object_keeps_its_tilt_and_turns_a_hundred_degrees_a_second()
    {
        var spinner = new GameObject("Spinner");
        // The tilt about X is not zero, so a turn about the wrong axis, or one that resets the
        // other angles, would show in X or Z.
        spinner.transform.eulerAngles = new Vector3(20f, 10f, 0f);
        spinner.AddComponent<Rotate>();
        Step(11);
        var euler = spinner.transform.eulerAngles;
        Assert.Equal(20f, euler.X, 2);
        Assert.Equal(0f, euler.Z, 2);
        // Eleven frames must cover about one second. From a start of 10 degrees the accepted
        // heading is 100 to 120, which leaves room for a frame more or less.
        Assert.InRange(euler.Y, 10f + 100f * 0.9f, 10f + 100f * 1.1f);
    }

    [Fact]
    public void The_listed_objects_are_switched_off_when_the_component_starts()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var keep = new GameObject("Keep");
        // The null stands between two real objects, so B is switched off only if the component
        // passes over the empty entry and goes on.
        new GameObject("Off").AddComponent<DisableGo>().ObjectList = [a, null, b];
        Step();
        Assert.Equal((false, false, true), (a.activeSelf, b.activeSelf, keep.activeSelf));
    }

    [Fact]
    public void An_invisible_block_over_a_button_stops_its_clicks()
    {
        // On a 1334 by 750 screen the centre is (667, 375). The button and the block are given no
        // position and lie there, which is where Tap points.
        var backend = new HeadlessBackend(0.1, 1334, 750, 96f);
        using var test = new ClientTestHost(backend);
        var loop = test.Loop;
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>().gameObject;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new GameObject("Button").AddComponent<RectTransform>();
        button.SetParent(canvas.transform, false);
        button.sizeDelta = new Vector2(200f, 100f);
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        loop.Step();
        // Press and release get a frame each, since a change of the mouse is seen only when the
        // loop steps. Tap ends with the button up, ready for the next one.
        void Tap()
        {
            backend.SetMouse(new Vector2(667f, 375f), true);
            loop.Step();
            backend.SetMouse(new Vector2(667f, 375f), false);
            loop.Step();
        }
        Tap();
        // This first click proves that the button can be reached, so the unchanged count at the
        // end can only come from the block.
        Assert.Equal(1, clicks);

        // The block is added after the button under the same canvas, so it lies on top, and its
        // 300 by 300 covers the button's 200 by 100. It has no Image: NoDrawBlock alone has to
        // catch the pointer.
        var block = new GameObject("Block").AddComponent<RectTransform>();
        block.SetParent(canvas.transform, false);
        block.sizeDelta = new Vector2(300f, 300f);
        block.gameObject.AddComponent<NoDrawBlock>();
        loop.Step();
        Tap();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_expression_puts_its_colour_and_normal_textures_on_the_face()
    {
        var face = new GameObject("Face");
        var renderer = face.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(StageActorCtrl.ToonShader)!);
        // Each call makes a new texture, so the reference comparisons below can tell the four
        // apart although they are equal in size.
        Texture2D Picture() => new(4, 4);
        var (normalMain, normalBump, smileMain, smileBump) = (Picture(), Picture(), Picture(), Picture());
        var expressions = new GameObject("Expressions").AddComponent<RoleExpressionCtrl>();
        expressions.faceRoot = face;
        expressions.expressions =
        [
            new() { expType = RoleExpressionCtrl.RoleExpressionType.Normal, mainTex = normalMain, normalTex = normalBump },
            new() { expType = RoleExpressionCtrl.RoleExpressionType.Smile, mainTex = smileMain, normalTex = smileBump },
        ];
        Step();
        expressions.SetExpression(RoleExpressionCtrl.RoleExpressionType.Smile);
        // Kept to show later that changing the expression writes into this same material instance
        // and does not make another.
        var material = renderer.material;
        Assert.Same(smileMain, material.GetTexture("_MainTex"));
        Assert.Same(smileBump, material.GetTexture("_BumpMap"));
        expressions.SetExpression(RoleExpressionCtrl.RoleExpressionType.Normal);
        // Setting the current expression again must leave its textures in place.
        expressions.SetExpression(RoleExpressionCtrl.RoleExpressionType.Normal);
        Assert.Same(normalMain, renderer.material.GetTexture("_MainTex"));
        Assert.Same(normalBump, renderer.material.GetTexture("_BumpMap"));
        Assert.Same(material, renderer.material);
        // The list has no entry for Num, so the call must leave the face as it was, with the
        // Normal texture.
        expressions.SetExpression(RoleExpressionCtrl.RoleExpressionType.Num);
        Assert.Same(normalMain, renderer.material.GetTexture("_MainTex"));
    }
}

using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.Battle;

/// <summary>
/// A headless loop of 0.1 s frames on the client's test host with the game manager registered (its pool and camera
/// modules are the ones the battle code finds by name), a player's mouse, and the engine log checked: a test fails
/// when an error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public abstract class BattleTest : IDisposable
{
    protected const float FrameTime = 0.1f;

    protected BattleTest()
    {
        Log = new LogCapture(thisThreadOnly: true);
        Host = new ClientTestHost(new HeadlessBackend(FrameTime, 1334, 750));
        new GameObject(Facade.RootObjectName);
        Manager = AppFacade.Instance.AddManager<GameManager>("GameManager");
    }

    /// <summary>The loop, the log check, the player's input and the client host of the test.</summary>
    protected ClientTestHost Host { get; }

    protected LogCapture Log { get; }
    protected HeadlessBackend Backend => (HeadlessBackend)Host.Backend;
    protected EngineLoop Loop => Host.Loop;
    protected GameManager Manager { get; }
    protected InputDriver Driver => Host.Driver;
    protected PoolModule Pools => (PoolModule)Manager.GetGameModule(PoolModule.ModuleName);
    protected CameraModule Cameras => (CameraModule)Manager.GetGameModule("CameraModule");

    protected IDisposable ExpectError(string text) => Host.ExpectError(text);

    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until the condition holds, failing after a generous number of them.</summary>
    protected void StepUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit && !condition(); i++) Loop.Step();
        Assert.True(condition(), "the condition did not come true within " + limit + " frames");
    }

    protected static GameObject Child(GameObject parent, string name, Vector3 at = default)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = at;
        return child;
    }

    /// <summary>An overlay canvas with a raycaster, and the event system with the mouse's input module.</summary>
    protected static GameObject OverlayCanvas()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        if (EventSystem.current is null)
        {
            var events = new GameObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInputModule>();
        }
        return canvas;
    }

    /// <summary>A picture of a size at a place (from the canvas centre) that catches the pointer.</summary>
    protected static GameObject Picture(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var picture = new GameObject(name, typeof(RectTransform));
        picture.transform.SetParent(parent.transform, false);
        var rect = (RectTransform)picture.transform;
        rect.sizeDelta = size;
        rect.anchoredPosition = at;
        picture.AddComponent<Image>();
        return picture;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

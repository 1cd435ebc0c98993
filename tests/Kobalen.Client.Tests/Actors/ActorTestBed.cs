using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Actors;

/// <summary>
/// A headless loop stepping 0.1 s a frame, a pool registry of its own, and character models built in code: an
/// object with an animation player of named clips and the nodes a model may carry.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public abstract class ActorTest : IDisposable
{
    protected const float Frame = 0.1f;

    protected ActorTest()
    {
        Log = new LogCapture();
        Host = new ClientTestHost(new HeadlessBackend(Frame));
        AssetBundleServices.PoolModule = () => Pools;
    }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    protected ClientTestHost Host { get; }

    protected LogCapture Log { get; }
    protected EngineLoop Loop => Host.Loop;

    /// <summary>Declares an error this test expects to be logged.</summary>
    protected IDisposable ExpectError(string text) => Host.ExpectError(text);
    protected PoolModule Pools { get; } = new();

    /// <summary>Models given back to their pool through the release function.</summary>
    protected List<GameObject> Released { get; } = new();

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step();
    }

    /// <summary>A model with an animation player holding clips of these names and lengths, in this order.</summary>
    protected static GameObject Model(string name, params (string Clip, float Length)[] clips)
    {
        var model = new GameObject(name);
        Child(model, "Body", new Vector3(0f, 1f, 0f));
        var player = model.AddComponent<Kobalen.Engine.Animation>();
        foreach (var (clip, length) in clips) player.AddClip(new AnimationClip(length, 30f, false, [], []), clip);
        return model;
    }

    /// <summary>The usual clips of a model of prefix P, one second each unless given.</summary>
    protected static (string, float)[] Clips(string prefix, params string[] suffixes) =>
        suffixes.Select(s => ("Ani_" + prefix + s, 1f)).ToArray();

    /// <summary>An initialised actor on the model; its release function records the model.</summary>
    protected StageActorCtrl Actor(GameObject model)
    {
        var actor = model.GetOrAddComponent<StageActorCtrl>();
        actor.SetReleaseFunc(copy =>
        {
            Released.Add(copy);
            return true;
        });
        actor.Initialize(1, 1);
        return actor;
    }

    /// <summary>A pool of an effect template made in code, so that actors can play it.</summary>
    protected void EffectPool(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<ParticleSystem>();
        template.SetActive(false);
        Pools.CreatePool(name, template, 1, false, AssetBundleServices.SkillRoot(), null);
    }

    /// <summary>The effects of that name handed out by the pool and not given back.</summary>
    protected static int LiveEffects(string name) =>
        AssetBundleServices.SkillRoot().GetComponentsInChildren<PoolCtrl>().Count(p => p.IsInitialized() && p.name.StartsWith(name, StringComparison.Ordinal));

    protected static GameObject Child(GameObject parent, string name, Vector3 at = default)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = at;
        return child;
    }
}

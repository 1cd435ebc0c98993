using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>The control of the loaded hub scene; nothing while that scene is not loaded.</summary>
public sealed class GameHomeSceneControl : Behaviour
{
    private static GameHomeSceneControl? s_instance;

    /// <summary>Set by the soft reset: the next entry to the home scene is a first one.</summary>
    public static bool isFirstEnterHome;

    public static GameHomeSceneControl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;
}

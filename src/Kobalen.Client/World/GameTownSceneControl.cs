using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>The control of the loaded hub scene; nothing while that scene is not loaded.</summary>
public sealed class GameTownSceneControl : Behaviour
{
    private static GameTownSceneControl? s_instance;

    public static GameTownSceneControl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;
}

using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>The control of the loaded hub scene; nothing while that scene is not loaded.</summary>
public sealed class GameGuildSceneControl : Behaviour
{
    private static GameGuildSceneControl? s_instance;

    public static GameGuildSceneControl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;
}

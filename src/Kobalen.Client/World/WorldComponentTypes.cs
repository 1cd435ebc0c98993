using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>Registers the world components that scene templates carry, with their authored fields.</summary>
public static class WorldComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register(nameof(SceneCast), () => new SceneCast())
            .Field(nameof(SceneCast.ModelNames), c => c.ModelNames, (c, v) => c.ModelNames = v ?? [])
            .Field(nameof(SceneCast.DollNames), c => c.DollNames, (c, v) => c.DollNames = v ?? [])
            .Field(nameof(SceneCast.Positions), c => c.Positions, (c, v) => c.Positions = v ?? [])
            .Field(nameof(SceneCast.WalkTo), c => c.WalkTo, (c, v) => c.WalkTo = v ?? [])
            .Field(nameof(SceneCast.HpFractions), c => c.HpFractions, (c, v) => c.HpFractions = v ?? [])
            .Field(nameof(SceneCast.Player), c => c.Player, (c, v) => c.Player = v)
            .Field(nameof(SceneCast.GreetDistance), c => c.GreetDistance, (c, v) => c.GreetDistance = v);
        ComponentTypes.Register(nameof(GameHomeSceneControl), () => new GameHomeSceneControl())
            .Field(nameof(GameHomeSceneControl.m_OwnHeroRoot), c => c.m_OwnHeroRoot, (c, v) => c.m_OwnHeroRoot = v)
            .Field(nameof(GameHomeSceneControl.m_SceneObjsRoot), c => c.m_SceneObjsRoot, (c, v) => c.m_SceneObjsRoot = v);
        ComponentTypes.Register(nameof(GameGuildSceneControl), () => new GameGuildSceneControl())
            .Field(nameof(GameGuildSceneControl.m_OtherHeroRoot), c => c.m_OtherHeroRoot, (c, v) => c.m_OtherHeroRoot = v)
            .Field(nameof(GameGuildSceneControl.PlayerMoveSpeed), c => c.PlayerMoveSpeed, (c, v) => c.PlayerMoveSpeed = v)
            .Field(nameof(GameGuildSceneControl.PlayerMoveAcceleration), c => c.PlayerMoveAcceleration, (c, v) => c.PlayerMoveAcceleration = v);
    }
}

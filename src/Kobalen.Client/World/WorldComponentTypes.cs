using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>Registers the world components that scene templates carry, with their authored fields.</summary>
public static class WorldComponentTypes
{
    public static void Register() =>
        ComponentTypes.Register(nameof(GameTownSceneControl), () => new GameTownSceneControl())
            .Field(nameof(GameTownSceneControl.m_OwnHeroRoot), c => c.m_OwnHeroRoot, (c, v) => c.m_OwnHeroRoot = v)
            .Field(nameof(GameTownSceneControl.m_OtherHeroRoot), c => c.m_OtherHeroRoot, (c, v) => c.m_OtherHeroRoot = v)
            .Field(nameof(GameTownSceneControl.m_SceneObjsRoot), c => c.m_SceneObjsRoot, (c, v) => c.m_SceneObjsRoot = v)
            .Field(nameof(GameTownSceneControl.m_CabHideSceneRoot), c => c.m_CabHideSceneRoot, (c, v) => c.m_CabHideSceneRoot = v ?? [])
            .Field(nameof(GameTownSceneControl.m_CameraMoveAnimator), c => c.m_CameraMoveAnimator, (c, v) => c.m_CameraMoveAnimator = v)
            .Field(nameof(GameTownSceneControl.m_RuntimeAnimatorController), c => c.m_RuntimeAnimatorController, (c, v) => c.m_RuntimeAnimatorController = v)
            .Field(nameof(GameTownSceneControl.m_HomeDoorAnimator), c => c.m_HomeDoorAnimator, (c, v) => c.m_HomeDoorAnimator = v)
            .Field(nameof(GameTownSceneControl.hologramMat), c => c.hologramMat, (c, v) => c.hologramMat = v)
            .Field(nameof(GameTownSceneControl.PlayerMoveSpeed), c => c.PlayerMoveSpeed, (c, v) => c.PlayerMoveSpeed = v)
            .Field(nameof(GameTownSceneControl.OffsetOfDesAndMaster), c => c.OffsetOfDesAndMaster, (c, v) => c.OffsetOfDesAndMaster = v)
            .Field(nameof(GameTownSceneControl.OffsetOfPetAndMaster), c => c.OffsetOfPetAndMaster, (c, v) => c.OffsetOfPetAndMaster = v)
            .Field(nameof(GameTownSceneControl.CheckCameraCanViewLength), c => c.CheckCameraCanViewLength, (c, v) => c.CheckCameraCanViewLength = v)
            .Field(nameof(GameTownSceneControl.GreetDistance), c => c.GreetDistance, (c, v) => c.GreetDistance = v);
}

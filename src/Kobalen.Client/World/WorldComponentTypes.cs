/*
 * Fills the component registry with one entry for each world component: a type name, a factory for
 * a blank instance, and a chain of named getter and setter pairs. Names come from nameof, so a
 * type or field rename in C# also changes the key it is registered under. Most pairs read and
 * write the component directly. GenericMapSceneCtrl also exposes fields of its camera control, and
 * their setters go through Map, which creates that control on first use. Nothing is instantiated
 * during registration; the lambdas run only when the registry calls them.
 */
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>Registers the world components that scene templates carry, with their authored fields.</summary>
public static class WorldComponentTypes
{
    /// <summary>
    /// Each statement is a separate chain, because Field adds to the type whose Register call
    /// opened it; an entry placed after the semicolon would belong to the next type. A new authored
    /// field needs its own Field line with both directions, since the getter and the setter are
    /// independent lambdas.
    /// </summary>
    public static void Register()
    {
        // The setter of m_CabHideSceneRoot turns null into an empty collection, so a null value
        // never reaches the component through this entry. The other setters of this chain store
        // what they are given unchanged.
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
        // Both values are written straight to the component, so they replace whatever its
        // constructor or field initializers had set.
        ComponentTypes.Register(nameof(AdventureMapCtrl), () => new AdventureMapCtrl())
            .Field(nameof(AdventureMapCtrl.IsCanMoveCamera), c => c.IsCanMoveCamera, (c, v) => c.IsCanMoveCamera = v)
            .Field(nameof(AdventureMapCtrl.CurvePect), c => c.CurvePect, (c, v) => c.CurvePect = v);
        // A single field, stored as given. The chain after it differs: its camera getters must
        // work while CameraCtrl is null, so they answer null, default or, for DragSpeed, 0.008,
        // and reading never creates a control. Its camera setters do create one: setting DragSpeed
        // and then BoundsOffset makes a control on the first call and reuses it on the second.
        ComponentTypes.Register(nameof(DungeonMapPect), () => new DungeonMapPect())
            .Field(nameof(DungeonMapPect.m_AreaPect), c => c.m_AreaPect, (c, v) => c.m_AreaPect = v);
        // The map camera control is a plain object of the component: its authored fields are the component's.
        ComponentTypes.Register(nameof(GenericMapSceneCtrl), () => new GenericMapSceneCtrl())
            .Field(nameof(GenericMapSceneCtrl.ModelRoot), c => c.ModelRoot, (c, v) => c.ModelRoot = v)
            .Field(nameof(GenericMapSceneCtrl._PointLB), c => c._PointLB, (c, v) => c._PointLB = v)
            .Field(nameof(GenericMapSceneCtrl._PointRT), c => c._PointRT, (c, v) => c._PointRT = v)
            .Field(nameof(MapCameraCtrl._camFollow), c => c.CameraCtrl?._camFollow, (c, v) => Map(c)._camFollow = v)
            .Field(nameof(MapCameraCtrl._headLookObj), c => c.CameraCtrl?._headLookObj, (c, v) => Map(c)._headLookObj = v)
            .Field(nameof(MapCameraCtrl.EventLayer), c => c.CameraCtrl?.EventLayer ?? default, (c, v) => Map(c).EventLayer = v)
            .Field(nameof(MapCameraCtrl.DragSpeed), c => c.CameraCtrl?.DragSpeed ?? 0.008f, (c, v) => Map(c).DragSpeed = v)
            .Field(nameof(MapCameraCtrl.BoundsOffset), c => c.CameraCtrl?.BoundsOffset ?? default, (c, v) => Map(c).BoundsOffset = v);
        // These setters substitute nothing for null, unlike the one for m_CabHideSceneRoot, so a
        // reference given as null is stored as null.
        ComponentTypes.Register(nameof(AdvChallengeCtrl), () => new AdvChallengeCtrl())
            .Field(nameof(AdvChallengeCtrl.m_kMapCtrl), c => c.m_kMapCtrl, (c, v) => c.m_kMapCtrl = v)
            .Field(nameof(AdvChallengeCtrl.m_kMapFuncEnter), c => c.m_kMapFuncEnter, (c, v) => c.m_kMapFuncEnter = v)
            .Field(nameof(AdvChallengeCtrl.m_kBossAnchors), c => c.m_kBossAnchors, (c, v) => c.m_kBossAnchors = v)
            .Field(nameof(AdvChallengeCtrl.m_kCamLerp), c => c.m_kCamLerp, (c, v) => c.m_kCamLerp = v);
        // Config_Type and language_Type replace null with an empty string on writing, which keeps
        // null out of both when they are set from here. The remaining entries are stored
        // unchanged.
        ComponentTypes.Register(nameof(AdventureSceneTest), () => new AdventureSceneTest())
            .Field(nameof(AdventureSceneTest.AreaID), c => c.AreaID, (c, v) => c.AreaID = v)
            .Field(nameof(AdventureSceneTest.CloneID), c => c.CloneID, (c, v) => c.CloneID = v)
            .Field(nameof(AdventureSceneTest.ActorID), c => c.ActorID, (c, v) => c.ActorID = v)
            .Field(nameof(AdventureSceneTest.ActorIDMin), c => c.ActorIDMin, (c, v) => c.ActorIDMin = v)
            .Field(nameof(AdventureSceneTest.ActorIDMax), c => c.ActorIDMax, (c, v) => c.ActorIDMax = v)
            .Field(nameof(AdventureSceneTest.YOffset), c => c.YOffset, (c, v) => c.YOffset = v)
            .Field(nameof(AdventureSceneTest.NeedMask), c => c.NeedMask, (c, v) => c.NeedMask = v)
            .Field(nameof(AdventureSceneTest.BossShow), c => c.BossShow, (c, v) => c.BossShow = v)
            .Field(nameof(AdventureSceneTest.ModelMove), c => c.ModelMove, (c, v) => c.ModelMove = v)
            .Field(nameof(AdventureSceneTest.Config_Type), c => c.Config_Type, (c, v) => c.Config_Type = v ?? string.Empty)
            .Field(nameof(AdventureSceneTest.language_Type), c => c.language_Type, (c, v) => c.language_Type = v ?? string.Empty);
        // DragSpeed here belongs to the component itself, while the same key under
        // GenericMapSceneCtrl leads to its camera control. The two do not clash, because each is
        // registered under its own type name.
        ComponentTypes.Register(nameof(IsleOfConquestSceneControl), () => new IsleOfConquestSceneControl())
            .Field(nameof(IsleOfConquestSceneControl.m_dollRoot), c => c.m_dollRoot, (c, v) => c.m_dollRoot = v)
            .Field(nameof(IsleOfConquestSceneControl.WalkSpeed), c => c.WalkSpeed, (c, v) => c.WalkSpeed = v)
            .Field(nameof(IsleOfConquestSceneControl.DragSpeed), c => c.DragSpeed, (c, v) => c.DragSpeed = v)
            .Field(nameof(IsleOfConquestSceneControl.RandomHeightList), c => c.RandomHeightList, (c, v) => c.RandomHeightList = v)
            .Field(nameof(IsleOfConquestSceneControl.BubbleUIOffset), c => c.BubbleUIOffset, (c, v) => c.BubbleUIOffset = v);
        // UIIsleCtrl reads these three in Awake, where it builds the pointer pool and attaches the
        // scroll listener, so they have to be set before then. Without _pointer there is no pool
        // and GetPointer returns null; a value assigned later builds nothing.
        ComponentTypes.Register(nameof(UIIsleCtrl), () => new UIIsleCtrl())
            .Field(nameof(UIIsleCtrl._pointerParent), c => c._pointerParent, (c, v) => c._pointerParent = v)
            .Field(nameof(UIIsleCtrl._pointer), c => c._pointer, (c, v) => c._pointer = v)
            .Field(nameof(UIIsleCtrl._cellScroll), c => c._cellScroll, (c, v) => c._cellScroll = v);
        // Registered with a factory alone: the type can be created by name, but no field of it is
        // exposed here.
        ComponentTypes.Register(nameof(IsleDrawGizmosView), () => new IsleDrawGizmosView());
    }

    // A scene that authors the control's fields has one, even where a script had taken it away.
    private static MapCameraCtrl Map(GenericMapSceneCtrl c) => c.CameraCtrl ??= new MapCameraCtrl();
}

namespace Kobalen.Client.World;

/// <summary>
/// The anchors of the town scene. Each names an object under the scene-objects root, in the folder of its range:
/// "PF_root" below 15, "AF_root" from 15 to 20, "Npc_root" from 21 to 25, "Other_root" above 25.
/// </summary>
public enum SceneObjEnum
{
    None = 0,
    PF_Born = 1,
    PF_Start = 2,
    PF_Home = 3,
    PF_Arena = 4,
    PF_RankList = 5,
    PF_BossDoor = 6,
    PF_Island = 7,
    PF_Statue = 8,
    PF_EndlessCity = 9,
    PF_AirShip = 10,
    PF_SpecialAmuse = 11,
    PF_Institute = 12,
    PF_Businessman = 13,
    PF_AwakeWay = 14,
    AF_Arena = 15,
    AF_RankList = 16,
    AF_BossDoor = 17,
    AF_Island = 18,
    AF_EndlessCity = 19,
    AF_AirShip = 20,
    Npc_1 = 21,
    Npc_2 = 22,
    Npc_3 = 23,
    Npc_4 = 24,
    Npc_5 = 25,
    Other_Door = 26,
    Other_Born0 = 27,
    Other_BornPet = 28,
    Other_StatueAnchor = 29,
    SceneFuncObj_Num = 30,
}

/// <summary>Which kind of town character a model arrived for.</summary>
public enum LoadModelType
{
    None = 0,
    OwnPlayer = 1,
    OtherPlayer = 2,
    Pet = 3,
    Npc = 4,
}

/// <summary>What a tap in the town hit, as the scripts are told.</summary>
public enum SceneClickObjTypeEnum
{
    None = 0,
    Walk = 1,
    PointFunc = 2,
    AreaFunc = 3,
    OwnPlayer = 4,
    OwnPet = 5,
    OtherPlayer = 6,
    OtherPet = 7,
}

namespace Kobalen.Client.Battle;

/// <summary>Formation facts of the current battle that the presentation reads.</summary>
public static class BattleStageFormation
{
    /// <summary>The side number of the local player's force in the current battle.</summary>
    public static int PlayerForce { get; private set; }

    public static void SetPlayerForce(int force) => PlayerForce = force;
}

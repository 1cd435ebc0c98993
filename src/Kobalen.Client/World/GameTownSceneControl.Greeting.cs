using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.World;

// Other players and NPCs greet the own player who comes near: the face smiles and the character says one of its idle
// lines; once the own player has gone a little further off, the face is normal again.
public sealed partial class GameTownSceneControl
{
    // A greeted player must go this much further off before the face turns normal again, so that it does not flicker.
    private const float GreetLeaveFactor = 1.25f;

    /// <summary>How near the own player comes before a character greets (world units); 0 or less greets nobody.</summary>
    public float GreetDistance;

    private readonly HashSet<PlayerMoveController> _greeting = new();

    private void UpdateGreetings()
    {
        if (GreetDistance <= 0f || OwnMoveCtrl is not { } own) return;
        var at = own.transform.position;
        foreach (var (userId, player) in _players)
            if (userId != _ownUserId) Greet(player, at);
        foreach (var npc in _npcs.Values) Greet(npc, at);
    }

    private void Greet(PlayerMoveController character, Vector3 ownAt)
    {
        if (!character || character.PlayerDoll is not { } doll || !doll || !doll.ModelObj) return;
        bool greeting = _greeting.Contains(character);
        float distance = Vector3.Distance(ownAt, doll.transform.position);
        bool near = distance <= GreetDistance * (greeting ? GreetLeaveFactor : 1f);
        if (near == greeting) return;
        if (near) _greeting.Add(character);
        else _greeting.Remove(character);
        var face = doll.ModelObj!.GetComponentInChildren<RoleExpressionCtrl>(true);
        face?.SetExpression(near ? RoleExpressionCtrl.RoleExpressionType.Smile : RoleExpressionCtrl.RoleExpressionType.Normal);
        if (near) doll.ActorCtrl?.RandomPlayVoice(VoiceType.Idle1, VoiceType.Idle2, doll.transform.position, false, null);
    }
}

/*
 * Carries out commands on the town's players, pets and NPCs, which are held as controllers in the
 * id-keyed maps _players, _pets and _npcs. A call looks up the controller by id, tests that it is
 * still alive, then passes the work to it or to its doll's model. The own-player variants do the
 * same with _ownUserId or OwnMoveCtrl. An id without a live controller makes a command do nothing
 * and a walk order return false, so callers need not check first.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.World;

// The scripts' commands to the town's characters and the queries of their positions and objects.
public sealed partial class GameTownSceneControl
{
    private const float NpcAnimFade = 0.12f;

    public bool GetOwnPlayerPos(out Vector3 position) => GetOnePlayerPos(_ownUserId, out position);

    public bool GetOwnPetPos(out Vector3 position) => GetPetPos(_ownUserId, out position);

    /// <summary>
    /// The second test of pet matters because an entry can outlive its engine object; such an entry
    /// yields null, just as an unknown owner does.
    /// </summary>
    public GameObject? GetPetObj(int ownerId) => _pets.TryGetValue(ownerId, out var pet) && pet ? pet.gameObject : null;

    /// <summary>The own player's model object; none while the controller, the doll or the model is missing.</summary>
    public GameObject? GetOwnPlayerObj() => OwnMoveCtrl?.PlayerDoll?.ModelObj is { } model && model ? model : null;

    /// <summary>The own player's doll object.</summary>
    public GameObject? OwnPlayerObj => OwnMoveCtrl?.gameObject;

    /// <summary>The own player's doll object too: the scripts read the own pet's place from the player's.</summary>
    public GameObject? OwnPetObj => OwnMoveCtrl?.gameObject;

    public DollControl? OwnPlayerDC => OwnMoveCtrl?.PlayerDoll;

    public void SetOwnHeadWord(string text, float seconds, bool rotateWithCamera)
    {
        if (_players.ContainsKey(_ownUserId)) SetOnePlayerHeadWord(_ownUserId, text, seconds, rotateWithCamera);
    }

    public void SetOnePlayerHeadWord(int userId, string text, float seconds, bool rotateWithCamera)
    {
        if (_players.TryGetValue(userId, out var player) && player)
            player.SetPlayerHeadWord(text, seconds, rotateWithCamera, false, CheckCameraCanViewLength, CheckCameraCanViewBound);
    }

    /// <summary>
    /// Differs from the player version in the map searched and in the fourth argument, which is
    /// true for NPCs and false for players.
    /// </summary>
    public void SetOneNPCHeadWord(int npcId, string text, float seconds, bool rotateWithCamera)
    {
        if (_npcs.TryGetValue(npcId, out var npc) && npc)
            npc.SetPlayerHeadWord(text, seconds, rotateWithCamera, true, CheckCameraCanViewLength, CheckCameraCanViewBound);
    }

    public void ModifyPlayerNickName(int userId, string name)
    {
        if (_players.TryGetValue(userId, out var player) && player) player.SetPlayerName(name, true, CheckCameraCanViewLength, CheckCameraCanViewBound);
    }

    public bool OwnPlayerGoto(Vector3 position) => OnePlayerGoto(_ownUserId, position);

    /// <summary>
    /// False means either that no live controller has this id or that GotoTarget itself refused the
    /// position.
    /// </summary>
    public bool OnePlayerGoto(int userId, Vector3 position) =>
        _players.TryGetValue(userId, out var player) && player && player.GotoTarget(position, true, out _);

    public bool OwnPlayerGotoObj(GameObject? target) => _players.ContainsKey(_ownUserId) && OnePlayerGotoObj(_ownUserId, target);

    public bool OnePlayerGotoObj(int userId, GameObject? target) =>
        _players.TryGetValue(userId, out var player) && player && target is not null && target && player.GotoTargetObj(target, true, out _);

    public void SetOwnPlayerTargetObj(GameObject? obj)
    {
        if (_players.TryGetValue(_ownUserId, out var own) && own) own.SetTagetObj(obj);
    }

    /// <summary>
    /// Clears the target object before stopping the walk, then removes the ground effect. Without
    /// an own controller it returns at once, so the ground effect is left as it is.
    /// </summary>
    public void StopOwnPlayerWalk()
    {
        if (OwnMoveCtrl is not { } own) return;
        SetOwnPlayerTargetObj(null);
        own.StopWalk();
        DeleteGroundEffect();
    }

    public void SetOwnPlayerCanRunState(bool canRun)
    {
        // The controller's flag has the opposite sense: canRun true clears IsJoyStickStop, false
        // sets it.
        if (OwnMoveCtrl is { } own) own.IsJoyStickStop = !canRun;
    }

    public void SetCanUseJoyStick(bool canUse)
    {
        if (OwnMoveCtrl is { } own) own.IsJoyStickMode = canUse;
    }

    /// <summary>Plays an animation on the NPC; any but the special idle goes back to idle after its length, if the NPC is still there.</summary>
    public void LetNPCPlayAni(int npcId, AnimType anim)
    {
        if (!_npcs.TryGetValue(npcId, out var npc) || !npc || npc.PlayerDoll?.ActorCtrl is not { } actor) return;
        actor.PlayAnim(anim, NpcAnimFade);
        // Without an animation control there is no length to wait for, so the animation just
        // started gets no scheduled return to idle.
        if (actor.m_kAnimCtrl is not { } animation || anim == AnimType.SPE_IDLE) return;
        SetDelayTimeCallback(animation.GetAnimLength(anim), () =>
        {
            // The NPC may have gone meanwhile (removed, or made again under its id).
            if (!_npcs.TryGetValue(npcId, out var still) || still != npc || !actor) return;
            actor.StopAnim();
            actor.PlayAnim(AnimType.IDLE, NpcAnimFade);
        });
    }

    /// <summary>
    /// Switches the model object only; the controller stays in _npcs, so later commands still find
    /// a hidden NPC.
    /// </summary>
    public void SetNpcShowState(int npcId, bool show)
    {
        if (_npcs.TryGetValue(npcId, out var npc) && npc && npc.PlayerDoll?.ModelObj is { } model) model.SetActive(show);
    }

    public void SetAllDollShowState(bool show)
    {
        foreach (var map in new[] { _players, _pets, _npcs })
            foreach (var controller in map.Values)
                if (controller && controller.PlayerDoll?.ModelObj is { } model && model) model.SetActive(show);
    }

    /// <summary>
    /// Applies show to the dolls and the 3-D bubbles in every case, but to the m_CabHideSceneRoot
    /// objects only when leaveObjects is false. Clicking follows canClick alone, so a hidden town
    /// can still take clicks if the caller passes true.
    /// </summary>
    public void SetCanHideObjShowState(bool show, bool leaveObjects, bool canClick)
    {
        _dollsVisible = show;
        if (!leaveObjects)
            foreach (var obj in m_CabHideSceneRoot)
                if (obj) obj!.SetActive(show);
        CanClick = canClick;
        BubbleInfo.SetUICanvas3DObjShow(show);
        SetAllDollShowState(show);
    }

    /// <summary>
    /// Gives zero when there is no main camera, which a caller cannot tell from a point that really
    /// projects to zero.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => Camera.main?.WorldToScreenPoint(position) ?? Vector3.Zero;
}

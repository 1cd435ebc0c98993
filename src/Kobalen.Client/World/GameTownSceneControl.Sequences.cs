/*
 * Stages the own player's ways in and out of the home door with flags, timers and two animators.
 * The public entry methods raise parameters and flags; UpdateCameraAnimation and UpdateHomeDoor,
 * polled each frame, notice when an animator reaches the awaited state and schedule what follows.
 * The first visit flies the camera to its first state, then goes on into TryPlayLeaveHome, where
 * the leave-home way begins directly. That walk's camera ends in the last state, and
 * FinishEnterTown then calls the stored callback. The hologram and shadow methods stand apart from
 * these sequences.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.World;

// The ways into the town (first-visit flight, leave-home walk, at once), the go-home walk, the home door, the camera
// move animation, and the hologram and shadow services.
public sealed partial class GameTownSceneControl
{
    public const int DoorSound = 235;
    /// <summary>
    /// RemoveHologramMaterial finds the material by this name, so hologramMat must bear it to be
    /// taken off again.
    /// </summary>
    public const string HologramMaterialName = "S_GT_Town_01";
    private const string IsPlay = "IsPlay", CameraFirstState = "Camera_02", CameraLastState = "Camera_03";
    /// <summary>
    /// "DoorOpen" is both a parameter and a state of the door's animator; the strings must match
    /// its controller.
    /// </summary>
    private const string DoorOpenParam = "DoorOpen", DoorCloseParam = "DoorClose", DoorClosedState = "Default", DoorOpenState = "DoorOpen";

    public Animator? m_CameraMoveAnimator;
    public RuntimeAnimatorController? m_RuntimeAnimatorController;
    public Animator? m_HomeDoorAnimator;
    /// <summary>
    /// Seconds from the door's opening until the own player appears and walks.
    /// </summary>
    public float OwnPlayerLeaveHomeDoorOpenTime = 1f;
    /// <summary>
    /// Seconds from the start of that walk until EndLeaveHome gives the joystick back.
    /// </summary>
    public float OwnPlayerLeaveHomeAniTime = 2.5f;
    public Material? hologramMat;

    /// <summary>
    /// Waits for the camera's last state; FinishEnterTown clears it, so it runs once per entry.
    /// </summary>
    private Action? _enterTownCallback;
    /// <summary>
    /// Tells UpdateCameraAnimation to poll; lowered as soon as an awaited state is seen, so that
    /// its end is scheduled once.
    /// </summary>
    private bool _cameraAnimPlaying;
    private bool _cameraAnimLock;
    private bool _leavingHome;
    private bool _goingHome;
    /// <summary>
    /// Opening and closing last from setting the parameter until the animator is seen in the new
    /// state, and bar a second request meanwhile.
    /// </summary>
    private bool _doorOpening, _doorOpen, _doorClosing;

    /// <summary>The own player walks out of the home door, until it arrives.</summary>
    public bool LeavingHome => _leavingHome;

    /// <summary>The own player walks into the home door, until the go-home delay ends.</summary>
    public bool GoingHome => _goingHome;

    /// <summary>The door stands open, until its open state's length has passed.</summary>
    public bool DoorOpen => _doorOpen;

    /// <summary>A camera move animation reached its last state and its end is pending: taps are off.</summary>
    public bool CameraAnimLock => _cameraAnimLock;

    // ---- door ----

    private bool DoorIn(string state) => m_HomeDoorAnimator!.GetCurrentAnimatorStateInfo(0).IsName(state);

    private static void PlayDoorSound() => AudioManager.Registered()?.Play(SoundType.SE, DoorSound);

    /// <summary>
    /// Works only from the closed state; in any other the call does nothing, without sound or flag.
    /// </summary>
    private void OpenHomeDoor()
    {
        if (_doorOpening || m_HomeDoorAnimator is null || !m_HomeDoorAnimator) return;
        if (!DoorIn(DoorClosedState)) return;
        _doorOpening = true;
        m_HomeDoorAnimator.SetBool(DoorOpenParam, true);
        PlayDoorSound();
    }

    /// <summary>
    /// The counterpart of OpenHomeDoor: it works only while the animator is in the open state.
    /// </summary>
    private void CloseHomeDoor()
    {
        if (_doorClosing || m_HomeDoorAnimator is null || !m_HomeDoorAnimator) return;
        if (!DoorIn(DoorOpenState)) return;
        _doorClosing = true;
        m_HomeDoorAnimator.SetBool(DoorCloseParam, true);
        PlayDoorSound();
    }

    public void SetHomeDoorObstacleState(bool active)
    {
        if (_doorObstacle) _doorObstacle!.SetActive(active);
    }

    /// <summary>
    /// Polled each frame. Without a door animator or an own player it returns at once and leaves
    /// the flags as they are.
    /// </summary>
    private void UpdateHomeDoor()
    {
        if (m_HomeDoorAnimator is null || !m_HomeDoorAnimator || OwnMoveCtrl is not { } own) return;
        // The walk out counts as finished within the agent's stopping distance; the remaining
        // distance is read only for an agent on the navigation mesh.
        if (_leavingHome && own.PlayerDoll?.NavAgent is { isOnNavMesh: true } agent && agent.remainingDistance <= agent.stoppingDistance)
        {
            _leavingHome = false;
            // False binds the pet: it begins to follow one second after the own player has
            // arrived.
            SetDelayTimeCallback(1f, () => SetPetFollow(_ownUserId, false));
        }
        if (_doorOpening && DoorIn(DoorOpenState))
        {
            _doorOpening = false;
            _doorOpen = true;
            // Once the open state has played for its length, DoorOpen is lowered, so that the
            // parameter does not ask for another opening.
            SetDelayTimeCallback(m_HomeDoorAnimator.GetCurrentAnimatorStateInfo(0).length, () =>
            {
                _doorOpen = false;
                if (m_HomeDoorAnimator) m_HomeDoorAnimator.SetBool(DoorOpenParam, false);
            });
        }
        if (_doorClosing && DoorIn(DoorClosedState))
        {
            _doorClosing = false;
            // Lowered when the door is back in its closed state, ready for the next closing.
            m_HomeDoorAnimator.SetBool(DoorCloseParam, false);
        }
    }

    // ---- camera move animation ----

    private void StartCameraMoveAnimation()
    {
        _headLookCamera?.CameraAniState(true, false);
        if (m_CameraMoveAnimator is null || !m_CameraMoveAnimator) return;
        m_CameraMoveAnimator.runtimeAnimatorController = m_RuntimeAnimatorController;
        m_CameraMoveAnimator.SetBool(IsPlay, true);
        _cameraAnimPlaying = true;
    }

    /// <summary>
    /// Waits for one of two states. The first ends the opening flight and leads to the walk out of
    /// the door; the last ends the whole entry. Each is given its own length to play before its end
    /// is handled.
    /// </summary>
    private void UpdateCameraAnimation()
    {
        if (m_CameraMoveAnimator is null || !m_CameraMoveAnimator || !_cameraAnimPlaying) return;
        var state = m_CameraMoveAnimator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(CameraFirstState))
        {
            _cameraAnimPlaying = false;
            _cameraAnimLock = true;
            SetDelayTimeCallback(state.length, AfterFirstEnterCamera);
        }
        state = m_CameraMoveAnimator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(CameraLastState))
        {
            _cameraAnimPlaying = false;
            _cameraAnimLock = true;
            SetDelayTimeCallback(state.length, FinishEnterTown);
        }
    }

    /// <summary>
    /// Lowers the lock and IsPlay before TryPlayLeaveHome, which raises IsPlay again for the second
    /// part.
    /// </summary>
    private void AfterFirstEnterCamera()
    {
        _cameraAnimLock = false;
        if (m_CameraMoveAnimator) m_CameraMoveAnimator!.SetBool(IsPlay, false);
        TryPlayLeaveHome();
    }

    private void FinishEnterTown()
    {
        EndCameraMoveAnimation();
        // The field is emptied before the call, so a callback that starts another entry does not
        // have its new callback wiped.
        var callback = _enterTownCallback;
        _enterTownCallback = null;
        callback?.Invoke();
    }

    private void EndCameraMoveAnimation()
    {
        _cameraAnimLock = false;
        _headLookCamera?.CameraAniState(false, false);
        if (m_CameraMoveAnimator) m_CameraMoveAnimator!.SetBool(IsPlay, false);
    }

    // ---- entering the town ----

    public void EnterTownWithFirstEnterTownAni(Action? action)
    {
        // Stored first, but without a HeadLookCamera the method ends below and starts no flight.
        _enterTownCallback = action;
        _headLookCamera ??= GetComponent<HeadLookCamera>();
        if (_headLookCamera is null) return;
        _headLookCamera.CameraAniState(true, false);
        if (m_CameraMoveAnimator)
        {
            m_CameraMoveAnimator!.SetBool(IsPlay, true);
            _cameraAnimPlaying = true;
        }
        // Hidden, with taps off, until AfterLeaveHomeDoorOpen shows the player and allows taps
        // again.
        SetOwnPlayerShowState(false);
        CanClick = false;
    }

    public void EnterTownWithLeaveHomeAni(Action? action)
    {
        _enterTownCallback = action;
        _headLookCamera ??= GetComponent<HeadLookCamera>();
        TryPlayLeaveHome();
    }

    /// <summary>
    /// Binds the pet, passes the camera through its animation state and out again at once, and
    /// opens the door. IsPlay is not raised, so no camera state is awaited and no callback is
    /// involved.
    /// </summary>
    public void EnterTownWithNoAni()
    {
        SetPetFollow(_ownUserId, false);
        if (_headLookCamera is not null)
        {
            _headLookCamera.ChangeCameraImmediately = true;
            _headLookCamera.CameraAniState(true, false);
            _headLookCamera.CameraAniState(false, true);
        }
        CanClick = true;
        if (m_CameraMoveAnimator) m_CameraMoveAnimator!.runtimeAnimatorController = m_RuntimeAnimatorController;
        OpenHomeDoor();
    }

    public void TryPlayLeaveHome()
    {
        // EndLeaveHome switches this animator off, so it must be on again before a new run.
        if (m_CameraMoveAnimator) m_CameraMoveAnimator!.enabled = true;
        CanClick = false;
        OpenHomeDoor();
        if (OwnMoveCtrl is { } own) own.IsJoyStickMode = false;
        // Clears the doorway for the walk; EndLeaveHome puts the obstacle back.
        SetHomeDoorObstacleState(false);
        StartCameraMoveAnimation();
        SetDelayTimeCallback(OwnPlayerLeaveHomeDoorOpenTime, AfterLeaveHomeDoorOpen);
    }

    private void AfterLeaveHomeDoorOpen()
    {
        if (OwnMoveCtrl is not null)
        {
            SetOwnPlayerShowState(true);
            WalkOwnPlayerBetweenAnchors(SceneObjEnum.Other_Born0, 180f, SceneObjEnum.PF_Born);
            // UpdateHomeDoor lowers this on arrival; until then ScriptedWalk keeps the move
            // callbacks from changing the camera.
            _leavingHome = true;
        }
        CanClick = true;
        // Counted from here: with the defaults, EndLeaveHome comes 1 + 2.5 = 3.5 seconds after
        // TryPlayLeaveHome.
        SetDelayTimeCallback(OwnPlayerLeaveHomeAniTime, EndLeaveHome);
    }

    private void EndLeaveHome()
    {
        if (m_CameraMoveAnimator) m_CameraMoveAnimator!.enabled = false;
        if (OwnMoveCtrl is { } own) own.IsJoyStickMode = true;
        SetHomeDoorObstacleState(true);
    }

    /// <summary>
    /// Walks the own player from the square to the door, the reverse of leaving. The end is set by
    /// the delay, not by arrival, so the delay must be long enough for the walk. Taps remain off
    /// when it ends.
    /// </summary>
    public void TryPlayGoHome(float delay, Action? action)
    {
        CanClick = false;
        SetOwnPlayerShowState(true);
        if (OwnMoveCtrl is not null)
        {
            WalkOwnPlayerBetweenAnchors(SceneObjEnum.PF_Born, 0f, SceneObjEnum.Other_Born0);
            _goingHome = true;
        }
        OpenHomeDoor();
        SetDelayTimeCallback(delay, () =>
        {
            CloseHomeDoor();
            SetOwnPlayerShowState(false);
            _goingHome = false;
            // Comes last, so that the action finds the player hidden and GoingHome already false.
            action?.Invoke();
        });
        // Replaces the usual OffsetOfDesAndMaster, so that the player does not stop short of the
        // door's anchor.
        OwnMoveCtrl?.SetStopDistance(0f);
        SendPetToAnchor(_ownUserId, SceneObjEnum.Other_BornPet);
    }

    private void WalkOwnPlayerBetweenAnchors(SceneObjEnum from, float yaw, SceneObjEnum to)
    {
        var start = AnchorPosition(from);
        // Looks for a mesh point close to the anchor first, then within 5 units; if both fail, the
        // bare anchor position is used.
        if (RandomPoint(start, 0.5f, out var near)) start = near;
        else if (RandomPoint(start, 5f, out var further)) start = further;
        var goal = AnchorPosition(to);
        // The player is set down at the start before the walk is ordered, so that the path begins
        // there.
        OwnMoveCtrl?.PlayerDoll?.SetBornPos(start, yaw);
        OwnPlayerGoto(goal);
    }

    // ---- hologram and shadows ----

    public void AddHologramMaterial(GameObject? model)
    {
        if (model is null || !model) return;
        foreach (var renderer in GameTownShaderControl.CollectBodyRenderers(model))
            renderer.sharedMaterials = [.. renderer.sharedMaterials, hologramMat];
    }

    /// <summary>Takes off each body renderer one copy of the hologram material, the last one.</summary>
    public void RemoveHologramMaterial(GameObject? model)
    {
        if (model is null || !model) return;
        foreach (var renderer in GameTownShaderControl.CollectBodyRenderers(model))
        {
            var list = new List<Material?>(renderer.sharedMaterials);
            // Searches from the end, where AddHologramMaterial appends: a skin with two hologram
            // copies keeps the skin and one copy.
            int last = list.FindLastIndex(m => m is not null && m.name == HologramMaterialName);
            if (last < 0) continue;
            list.RemoveAt(last);
            renderer.sharedMaterials = [.. list];
        }
    }

    public void ResetModelShadowCaster()
    {
        // Cleared first, so that calling this again does not list a caster twice; only the own
        // player and own pet are put back, each if its flag asks for it.
        ShadowProjector.RemoveAllShadowCasterList();
        if (_ownNeedShadow && OwnMoveCtrl?.PlayerDoll?.ModelObj is { } own) ShadowProjector.AddShadowCasterList(own, true, true);
        if (_ownPetNeedShadow && _pets.TryGetValue(_ownUserId, out var pet) && pet && pet.PlayerDoll?.ModelObj is { } petModel)
            ShadowProjector.AddShadowCasterList(petModel, true, true);
    }
}

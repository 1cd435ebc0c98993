using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>
/// The component that drives a character model: it finds the model's named nodes, plays animations by kind through
/// its <see cref="AnimationCtrl"/>, times hurt and death, hides and shows the model, switches its toon materials
/// between perspective and orthographic drawing and gives the model back to its pool on release.
/// </summary>
public class StageActorCtrl : PoolCtrl
{
    public const string ToonShader = "VaskGame/Character/Standard_Toon_light";
    public const string ToonHairShader = "VaskGame/Character/Standard_Toon_Hair_light";
    public const string OrthographicKeyword = "_ORTHOGRAPHIC";

    private const float HideDepth = 1000f;

    private readonly string[] _nodeNames = BuildNodeNames();
    private readonly Dictionary<RootType, GameObject?> _nodeCache = new();
    public AnimationCtrl? m_kAnimCtrl;
    private bool _isDie;
    private GameObject? _bodyNode;
    private readonly TimerMgr _releaseTimers = new();
    private readonly TimerMgr _actionTimers = new();
    public int ForceID;
    public int FormationID;
    private Vector3 _bornPos;
    private bool _isShow = true;
    private bool _isPause;
    private bool _isAnimPause;
    private Kobalen.Client.Common.Timer? _hurtTimer;
    private AudioCtrl? _audioCtrl;

    /// <summary>The world position at initialisation; <see cref="Show"/> returns to its height.</summary>
    public Vector3 BornPosition => _bornPos;

    /// <summary>Prepares the actor after each spawn: idle plays, it is shown and alive.</summary>
    public virtual void Initialize(int formationId, int forceId)
    {
        Initialize(false);
        ForceID = forceId;
        FormationID = formationId;
        m_kAnimCtrl ??= new AnimationCtrl(this);
        m_kAnimCtrl.SetAnimNames();
        m_kAnimCtrl.Stop();
        m_kAnimCtrl.CallAnim(AnimType.IDLE);
        if (_audioCtrl is null && GetComponent<AudioCtrl>() is { } voices)
        {
            _audioCtrl = voices;
            voices.InitAudio();
        }
        _bornPos = transform.position;
        _isDie = false;
        if (!_bodyNode) _bodyNode = GetRoot(RootType.BODY);
    }

    public void PlayAnim(AnimType kind) => m_kAnimCtrl?.CallAnim(kind);

    public void PlayAnim(AnimType kind, float fadeLength) => m_kAnimCtrl?.CallAnim(kind, fadeLength, WrapMode.Default, true);

    public void StopAnim() => m_kAnimCtrl?.Stop();

    public void StopAnim(AnimType kind) => m_kAnimCtrl?.Stop(kind);

    public bool IsPlayingAnim(AnimType kind) => m_kAnimCtrl?.IsPlayingAnim(kind) ?? false;

    public bool IsPlayingAnyAnim() => m_kAnimCtrl?.IsPlaying() ?? false;

    public void PlaySpeIdle() => m_kAnimCtrl?.PlaySpeIdle();

    /// <summary>Poses the model at a time of the kind's clip without playing it.</summary>
    public void Sample(AnimType kind, float time)
    {
        m_kAnimCtrl ??= new AnimationCtrl(this);
        m_kAnimCtrl.Sample(gameObject, kind, time);
    }

    /// <summary>Pauses or resumes the timers and, unless held by <see cref="PauseAnime"/>, the animation.</summary>
    public void Pause(bool pause)
    {
        _isPause = pause;
        if (!_isAnimPause) m_kAnimCtrl?.Pause(pause);
    }

    /// <summary>Pauses or resumes the animation alone and records the hold.</summary>
    public void PauseAnime(bool pause)
    {
        _isAnimPause = pause;
        m_kAnimCtrl?.Pause(pause);
    }

    /// <summary>Plays the hurt clip and returns to idle one hurt length later; a second hurt restarts it.</summary>
    public void Hurt()
    {
        StopAnim(AnimType.IDLE);
        StopAnim(AnimType.HURT);
        PlayAnim(AnimType.HURT);
        _actionTimers.Clear(_hurtTimer);
        _hurtTimer = _actionTimers.Wait(m_kAnimCtrl?.GetAnimLength(AnimType.HURT) ?? 0f, () => PlayAnim(AnimType.IDLE));
    }

    public void Die() => Die("");

    /// <summary>Plays the death, the effect a second before its end, and releases the actor at its end.</summary>
    public void Die(string? effectName) => DieThen(effectName, null);

    /// <summary>As <see cref="Die(string?)"/>, and runs <paramref name="afterRelease"/> once the actor has given itself back.</summary>
    internal void DieThen(string? effectName, Action? afterRelease)
    {
        PlayAnim(AnimType.DIE);
        float length = m_kAnimCtrl?.GetAnimLength(AnimType.DIE) ?? 0f;
        float effectTime = length - 1f;
        if (effectTime < 0f) effectTime = length;
        _actionTimers.Wait(effectTime, () =>
        {
            if (!string.IsNullOrEmpty(effectName)) PlayEffect(effectName, RootType.BODY, false, 15f);
        });
        _releaseTimers.Wait(length, () =>
        {
            Release();
            _isDie = true;
            afterRelease?.Invoke();
        });
    }

    public bool IsDie() => _isDie;

    /// <summary>The node of a type: a direct child of its name, else the first one below in depth-first order; misses are remembered.</summary>
    public GameObject? GetRoot(RootType type)
    {
        if (_nodeCache.TryGetValue(type, out var cached)) return cached;
        string nodeName = _nodeNames[(int)type];
        var node = transform.Find(nodeName)?.gameObject ?? Util.FindObjectInChildren(transform, nodeName);
        _nodeCache[type] = node;
        if (node == null) Debug.LogError("[GetRoot]no this node On Actor:" + name + ",node:" + nodeName);
        return node;
    }

    public PoolCtrl? PlayEffect(string effectName, RootType nodeType) => PlayEffect(effectName, nodeType, false, 0f);

    public PoolCtrl? PlayEffect(string effectName, RootType nodeType, bool attach) => PlayEffect(effectName, nodeType, attach, 0f);

    /// <summary>
    /// Plays a pooled effect at a node, facing the actor's way, attached to the node when asked; a node the model
    /// lacks places it at the actor itself.
    /// </summary>
    public PoolCtrl? PlayEffect(string effectName, RootType nodeType, bool attach, float lifeTime)
    {
        var at = (GetRoot(nodeType) ?? gameObject).transform;
        var effect = ActorEffects.Create(effectName, lifeTime);
        if (effect == null) return null;
        var place = effect.transform;
        place.position = at.position;
        if (attach) place.SetParent(at, true);
        place.rotation = transform.rotation;
        return effect;
    }

    /// <summary>Moves the actor into sight (at its born height) or a long way below it; repeated calls do nothing.</summary>
    public void Show(bool show)
    {
        if (show == _isShow) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, show ? _bornPos.Y : _bornPos.Y - HideDepth, p.Z);
        _isShow = show;
    }

    public bool IsShow() => _isShow;

    /// <summary>Gives the model back to its pool and drops every pending hurt, effect and release timer.</summary>
    public override void Release()
    {
        base.Release();
        _actionTimers.Clear();
        _releaseTimers.Clear();
        _hurtTimer = null;
        _isShow = true;
    }

    /// <summary>Plays one voice of the model; none when the model has no voice component or no clip for it.</summary>
    public AudioSource? PlayVoice(VoiceType voice, Vector3 position, bool loop, AudioConfig.VolumeCtrl? volumeCtrl) =>
        _audioCtrl?.Play(voice, position, loop, volumeCtrl, false);

    public AudioSource? PlayVoice(VoiceType voice) => PlayVoice(voice, Vector3.Zero, false, null);

    public AudioSource? RandomPlayVoice(VoiceType a, VoiceType b) => RandomPlayVoice(a, b, Vector3.Zero, false, null);

    /// <summary>Plays one of two voices at random, the other one when the first has no clip; no warning for a missing one.</summary>
    public AudioSource? RandomPlayVoice(VoiceType a, VoiceType b, Vector3 position, bool loop, AudioConfig.VolumeCtrl? volumeCtrl)
    {
        if (_audioCtrl is null) return null;
        var (first, second) = Kobalen.Engine.Random.Range(0, 2) == 1 ? (b, a) : (a, b);
        return _audioCtrl.Play(first, position, loop, volumeCtrl, true) ?? _audioCtrl.Play(second, position, loop, volumeCtrl, true);
    }

    /// <summary>Draws the toon materials for an orthographic camera, in a sorting layer and order.</summary>
    public void OrthoGraphicMode(string sortingLayerName, int sortingOrder) => SetDrawingMode(true, 4000, sortingLayerName, sortingOrder);

    /// <summary>Draws the toon materials for a perspective camera again.</summary>
    public void PerspectiveMode() => SetDrawingMode(false, 2000, SortingLayer.DefaultName, 0);

    // The actor's own timers replace the base release countdown; they stop while paused or dead.
    protected override bool OnTick(float deltaTime)
    {
        if (!_isPause && !_isDie)
        {
            _actionTimers.OnUpdate(deltaTime);
            _releaseTimers.OnUpdate(deltaTime);
        }
        return true;
    }

    private void SetDrawingMode(bool orthographic, int renderQueue, string sortingLayerName, int sortingOrder)
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            foreach (var material in renderer.materials)
            {
                if (material?.shader?.name is not (ToonShader or ToonHairShader)) continue;
                if (orthographic) material.EnableKeyword(OrthographicKeyword);
                else material.DisableKeyword(OrthographicKeyword);
                material.renderQueue = renderQueue;
            }
            renderer.sortingLayerName = sortingLayerName;
            renderer.sortingOrder = sortingOrder;
        }
    }

    private static string[] BuildNodeNames()
    {
        var names = new string[(int)RootType.COLLIDER + 1];
        names[(int)RootType.ROOT] = "Root";
        names[(int)RootType.BODY] = "Body";
        names[(int)RootType.SHADOW] = "Shadow";
        names[(int)RootType.SALARM] = "SAlarm";
        names[(int)RootType.CHEST] = "Bip01 Spine1";
        names[(int)RootType.CAST] = "Socket_Cast";
        names[(int)RootType.HEAD] = "Socket_Head";
        for (int i = (int)RootType.SOCKET_001; i <= (int)RootType.SOCKET_020; i++) names[i] = "Socket_" + (i - 6).ToString("D3");
        names[(int)RootType.NAME_01] = "Name_01";
        names[(int)RootType.ROOT_BUFF] = "RootBuff";
        names[(int)RootType.COLLIDER] = "Collider";
        return names;
    }
}

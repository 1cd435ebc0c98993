using System.Collections;
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// A three-stage effect on a UI icon: it holds at home with the hold effect and the object's animation, flies along a
/// curve through <see cref="intervalTrans"/> to <see cref="toTrans"/> with the move effect (20 straight segments), and
/// shows the highlight effect at the target for a while, after which the object hides and goes back home. Disabling
/// the component part-way stops the play and brings the object home (unless home is the world origin).
/// </summary>
public sealed class EffectPlayer : Behaviour
{
    public const int PathPointCount = 20;
    public const float DefaultHighlightTime = 0.5f;
    public const string IconName = "Image_Icon";

    public GameObject? holdEffect;
    public GameObject? moveEffect;
    public GameObject? highlightEffect;
    public Transform? intervalTrans;
    public Transform? toTrans;

    private Vector3 _homePos;
    private readonly List<Vector3> _pathPoints = new();
    private float _highlightTime = DefaultHighlightTime;
    private bool _isFinished;
    private bool _isStopped;
    private float _segmentTime;

    public IReadOnlyList<Vector3> PathPoints => _pathPoints;
    public Vector3 HomePosition => _homePos;
    public float HighlightTime => _highlightTime;
    public float SegmentTime => _segmentTime;
    public bool IsFinished => _isFinished;
    public bool IsStopped => _isStopped;

    protected override void Awake()
    {
        _homePos = transform.position;
        BuildPath();
        ResetEffects();
    }

    private void BuildPath()
    {
        _pathPoints.Clear();
        var p0 = _homePos;
        var p1 = intervalTrans ? intervalTrans!.position : p0;
        var p2 = toTrans ? toTrans!.position : p0;
        for (int i = 1; i <= PathPointCount; i++)
        {
            float t = i / (float)PathPointCount, u = 1f - t;
            _pathPoints.Add(u * u * p0 + 2f * u * t * p1 + t * t * p2);
        }
    }

    private void ResetEffects()
    {
        if (holdEffect && holdEffect!.activeSelf) StopHold();
        if (moveEffect) moveEffect!.SetActive(false);
        if (highlightEffect) highlightEffect!.SetActive(false);
    }

    private void StopHold()
    {
        if (GetComponent<Animator>() is { enabled: true } animator) animator.enabled = false;
        if (holdEffect) holdEffect!.SetActive(false);
    }

    /// <summary>Plays the effect: holds <paramref name="delayTime"/> seconds, flies <paramref name="playTime"/> seconds, highlights.</summary>
    public void PlayEffect(float x, float y, float z, float playTime, float delayTime) => PlayEffect(x, y, z, playTime, delayTime, DefaultHighlightTime);

    /// <summary>As the five-number form, with the highlight shown for <paramref name="highlightTime"/> seconds.</summary>
    public void PlayEffect(float x, float y, float z, float playTime, float delayTime, float highlightTime)
    {
        _highlightTime = highlightTime;
        _isStopped = false;
        ResetEffects();
        gameObject.SetActive(true);
        StartTask(Play(playTime, delayTime));
    }

    private IEnumerator Play(float playTime, float delayTime)
    {
        _isFinished = false;
        var icon = transform.Find(IconName);
        if (GetComponent<Animator>() is { } animator) animator.enabled = true;
        if (holdEffect) holdEffect!.SetActive(true);
        if (icon) icon!.gameObject.SetActive(true);
        yield return new WaitForSeconds(delayTime);
        if (_isStopped) yield break;
        StopHold();
        if (icon) icon!.gameObject.SetActive(false);
        if (moveEffect) moveEffect!.SetActive(true);
        _segmentTime = playTime / (_pathPoints.Count > 0 ? _pathPoints.Count : 1);
        FlyTo(0);
    }

    private void FlyTo(int index)
    {
        if (index >= _pathPoints.Count)
        {
            Highlight();
            return;
        }
        Kinetic.Tweening.PropertyTween.Position(transform, _pathPoints[index], _segmentTime).SetEase(Kinetic.Tweening.EaseType.Linear)
            .OnComplete(() => OnSegmentDone(index));
    }

    private void OnSegmentDone(int index)
    {
        if (_isStopped)
        {
            if (_homePos != Vector3.Zero) transform.position = _homePos;
            return;
        }
        if (index < _pathPoints.Count - 1) FlyTo(index + 1);
        else Highlight();
    }

    private void Highlight()
    {
        if (moveEffect) moveEffect!.SetActive(false);
        if (!highlightEffect) return;
        highlightEffect!.SetActive(true);
        var remover = highlightEffect.GetComponent<DelayTimeRemove>() ?? highlightEffect.AddComponent<DelayTimeRemove>();
        remover.SetDelayCallBack(_highlightTime, () =>
        {
            if (highlightEffect) highlightEffect!.SetActive(false);
            _isFinished = true;
            gameObject.SetActive(false);
            transform.position = _homePos;
        });
    }

    protected override void OnDisable()
    {
        if (_isFinished) return;
        _isStopped = true;
        ResetEffects();
        gameObject.SetActive(false);
        if (_homePos != Vector3.Zero) transform.position = _homePos;
    }
}

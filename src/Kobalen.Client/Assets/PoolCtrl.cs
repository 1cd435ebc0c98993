using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>The component a pooled object carries so that it can give itself back, now or after a delay.</summary>
public class PoolCtrl : Behaviour
{
    /// <summary>Gives the object back; its usual target is the owning pool's UnSpawn.</summary>
    public delegate bool ReleaseFunc(GameObject copy);

    private ReleaseFunc? _kReleaseFunc;
    private bool _bInitialized;
    private float _fReleaseDelay;
    private bool _bPauseWithBattle = true;

    public void SetReleaseFunc(ReleaseFunc? release) => _kReleaseFunc = release;

    public bool IsInitialized() => _bInitialized;

    /// <summary>Seconds left before the object gives itself back; 0 when none is pending.</summary>
    public float ReleaseDelay => _fReleaseDelay;

    /// <summary>Marks the object handed out; with pauseWithBattle its delay stops while the battle is paused.</summary>
    public virtual void Initialize(bool pauseWithBattle = false)
    {
        _fReleaseDelay = 0f;
        _bInitialized = true;
        _bPauseWithBattle = pauseWithBattle;
    }

    /// <summary>Gives the object back after delay seconds of scaled time; exactly 0 gives it back now.</summary>
    public virtual void Release(float delay)
    {
        _fReleaseDelay = delay;
        if (delay == 0f) Release();
    }

    /// <summary>Gives the object back now.</summary>
    public virtual void Release()
    {
        if (_bInitialized)
        {
            if (_kReleaseFunc != null) _kReleaseFunc(gameObject);
            else Debug.LogError("m_kReleaseFunc == null");
        }
        else
        {
            Debug.LogError("Release error!" + name);
        }
        _bInitialized = false;
        _fReleaseDelay = 0f;
    }

    protected override void Update() => OnTick(Time.deltaTime);

    /// <summary>Counts the release delay down; false while paused with the battle.</summary>
    protected virtual bool OnTick(float deltaTime)
    {
        if (AssetBundleServices.IsBattlePaused() && _bPauseWithBattle) return false;
        if (_fReleaseDelay > 0f)
        {
            _fReleaseDelay -= deltaTime;
            if (_fReleaseDelay <= 0f)
            {
                _fReleaseDelay = 0f;
                transform.position = Vector3.Zero;
                transform.localPosition = Vector3.Zero;
                transform.localScale = Vector3.One;
                Release();
            }
        }
        return true;
    }
}

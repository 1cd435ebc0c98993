using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The input helper, registered as "UserInput": one tap and one pan recognizer of the gesture service, each
/// switched on and off, whose gestures go to every registered receiver. Distances are in centimetres.
/// </summary>
public sealed class InputManager : Manager
{
    /// <summary>What native components implement to hear the manager's gestures.</summary>
    public interface IInputReceiver
    {
        void OnGestureTap(TapRecognizer recognizer);

        void OnGesturePan(PanRecognizer recognizer);

        void OnGesturePanComplete(PanRecognizer recognizer);
    }

    public static float TapMaxDuration = 0.5f;
    public static float TapMaxDeltaMovement = 5f;
    public static float PanMinDistance = 0.5f;

    private TapRecognizer? _tapRecognizer;
    private PanRecognizer? _panRecognizer;
    private bool _bEnableTap;
    private bool _bEnablePan;
    private readonly HashSet<IInputReceiver> _receivers = new();

    protected override void Awake()
    {
        base.Awake();
        ResetInputManager();
        EnableTap = true;
        EnablePan = true;
    }

    /// <summary>Replaces both recognizers; the receivers follow to the new ones, and a switch that is on adds its new one.</summary>
    public void ResetInputManager()
    {
        Gestures.RemoveRecognizer(_tapRecognizer);
        Gestures.RemoveRecognizer(_panRecognizer);
        _tapRecognizer = new TapRecognizer(TapMaxDuration, TapMaxDeltaMovement);
        _panRecognizer = new PanRecognizer(PanMinDistance);
        foreach (var receiver in _receivers) Subscribe(receiver);
        if (_bEnableTap) Gestures.AddRecognizer(_tapRecognizer);
        if (_bEnablePan) Gestures.AddRecognizer(_panRecognizer);
    }

    public bool EnableTap
    {
        get => _bEnableTap;
        set => Switch(ref _bEnableTap, value, _tapRecognizer);
    }

    public bool EnablePan
    {
        get => _bEnablePan;
        set => Switch(ref _bEnablePan, value, _panRecognizer);
    }

    /// <summary>A change of a switch adds its recognizer to the gesture service or removes it.</summary>
    private static void Switch(ref bool on, bool value, GestureRecognizer? recognizer)
    {
        if (on == value) return;
        on = value;
        if (recognizer is null) return;
        if (value) Gestures.AddRecognizer(recognizer); else Gestures.RemoveRecognizer(recognizer);
    }

    public void AddReceiver(IInputReceiver receiver)
    {
        if (!_receivers.Add(receiver)) return;
        Subscribe(receiver);
    }

    public void RemoveReceiver(IInputReceiver receiver)
    {
        if (!_receivers.Remove(receiver)) return;
        if (_tapRecognizer is not null) _tapRecognizer.gestureRecognizedEvent -= receiver.OnGestureTap;
        if (_panRecognizer is null) return;
        _panRecognizer.gestureRecognizedEvent -= receiver.OnGesturePan;
        _panRecognizer.gestureCompleteEvent -= receiver.OnGesturePanComplete;
    }

    private void Subscribe(IInputReceiver receiver)
    {
        _tapRecognizer!.gestureRecognizedEvent += receiver.OnGestureTap;
        _panRecognizer!.gestureRecognizedEvent += receiver.OnGesturePan;
        _panRecognizer.gestureCompleteEvent += receiver.OnGesturePanComplete;
    }

    protected override void OnDestroy()
    {
        Gestures.RemoveRecognizer(_tapRecognizer);
        Gestures.RemoveRecognizer(_panRecognizer);
        base.OnDestroy();
    }
}

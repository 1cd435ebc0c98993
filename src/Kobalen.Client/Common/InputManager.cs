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

    private TapRecognizer? m_tapRecognizer;
    private PanRecognizer? m_panRecognizer;
    private bool m_bEnableTap;
    private bool m_bEnablePan;
    private readonly HashSet<IInputReceiver> m_receivers = new();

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
        Gestures.RemoveRecognizer(m_tapRecognizer);
        Gestures.RemoveRecognizer(m_panRecognizer);
        m_tapRecognizer = new TapRecognizer(TapMaxDuration, TapMaxDeltaMovement);
        m_panRecognizer = new PanRecognizer(PanMinDistance);
        foreach (var receiver in m_receivers) Subscribe(receiver);
        if (m_bEnableTap) Gestures.AddRecognizer(m_tapRecognizer);
        if (m_bEnablePan) Gestures.AddRecognizer(m_panRecognizer);
    }

    public bool EnableTap
    {
        get => m_bEnableTap;
        set => Switch(ref m_bEnableTap, value, m_tapRecognizer);
    }

    public bool EnablePan
    {
        get => m_bEnablePan;
        set => Switch(ref m_bEnablePan, value, m_panRecognizer);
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
        if (!m_receivers.Add(receiver)) return;
        Subscribe(receiver);
    }

    public void RemoveReceiver(IInputReceiver receiver)
    {
        if (!m_receivers.Remove(receiver)) return;
        if (m_tapRecognizer is not null) m_tapRecognizer.gestureRecognizedEvent -= receiver.OnGestureTap;
        if (m_panRecognizer is null) return;
        m_panRecognizer.gestureRecognizedEvent -= receiver.OnGesturePan;
        m_panRecognizer.gestureCompleteEvent -= receiver.OnGesturePanComplete;
    }

    private void Subscribe(IInputReceiver receiver)
    {
        m_tapRecognizer!.gestureRecognizedEvent += receiver.OnGestureTap;
        m_panRecognizer!.gestureRecognizedEvent += receiver.OnGesturePan;
        m_panRecognizer.gestureCompleteEvent += receiver.OnGesturePanComplete;
    }

    protected override void OnDestroy()
    {
        Gestures.RemoveRecognizer(m_tapRecognizer);
        Gestures.RemoveRecognizer(m_panRecognizer);
        base.OnDestroy();
    }
}

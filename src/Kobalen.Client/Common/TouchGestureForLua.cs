using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Common;

/// <summary>
/// Named click handlers for scripts: a tap that is not over the UI becomes a ray from the chosen main camera
/// (the engine's main camera until one is chosen), and the handler receives the object whose collider the ray
/// hits first. Registrations last until they are removed by name.
/// </summary>
public sealed class TouchGestureForLua
{
    static TouchGestureForLua() => StaticRegistries.Register(Forget);

    private static Camera? s_mainCamera;
    private static readonly Dictionary<string, (TapRecognizer Recognizer, ClickHandler Handler)> s_clicks = new();

    /// <summary>Uses the camera of that object for click rays (none when it has no camera).</summary>
    public static void SetMainCamera(GameObject? cameraObject) => s_mainCamera = cameraObject?.GetComponent<Camera>();

    /// <summary>Registers a click handler; a name already in use is an error and the earlier one stays.</summary>
    public static void AddClick(string name, LuaFunction fun)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fun);
        if (s_clicks.ContainsKey(name)) throw new InvalidOperationException($"a click named \"{name}\" is already registered");
        var handler = new ClickHandler(fun);
        var recognizer = new TapRecognizer();
        recognizer.gestureRecognizedEvent += handler.OnTap;
        s_clicks.Add(name, (recognizer, handler));
        Gestures.AddRecognizer(recognizer);
    }

    /// <summary>Removes the handler of that name; an unknown name changes nothing.</summary>
    public static void RemoveClick(string name)
    {
        if (name is null || !s_clicks.Remove(name, out var click)) return;
        Gestures.RemoveRecognizer(click.Recognizer);
        click.Handler.Release();
    }

    /// <summary>A new engine world starts with none: the recognisers and scripts of the last one are gone with it.</summary>
    private static void Forget()
    {
        s_clicks.Clear();
        s_mainCamera = null;
    }

    /// <summary>One registration's script function, called with the clicked object.</summary>
    private sealed class ClickHandler(LuaFunction fun)
    {
        private LuaFunction? _fun = fun;

        public void OnTap(TapRecognizer recognizer)
        {
            if (recognizer.startedOverUI || _fun is null) return;
            var camera = s_mainCamera is not null && s_mainCamera ? s_mainCamera : Camera.main;
            if (camera is null) return;
            var at = recognizer.touchLocation();
            var ray = camera.ScreenPointToRay(new System.Numerics.Vector3(at.X, at.Y, 0f));
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers)) return;
            _fun.Invoke(hit.collider!.gameObject);
        }

        public void Release()
        {
            _fun?.Dispose();
            _fun = null;
        }
    }
}

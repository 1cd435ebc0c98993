using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The neighbours the world scenes call, as the client host holds them (see <see cref="App.ClientHost"/>): the
/// scripts' global events, the timelines that go with a walking character, the UI camera and the scene loading.
/// </summary>
public static class WorldServices
{
    /// <summary>Raises a global event of the scripts by name.</summary>
    public static Action<string> GlobalEvent { get => Get<Action<string>>(); set => Replace(value); }

    /// <summary>
    /// Starts the timeline template of that name on a model (its owner and target) and returns its stop, which
    /// takes whether to stop at once; none when no timeline was started.
    /// </summary>
    public static Func<string, GameObject, Action<bool>?> PlayTimeline { get => Get<Func<string, GameObject, Action<bool>?>>(); set => Replace(value); }

    /// <summary>The camera that draws the UI canvas; none before the UI root exists.</summary>
    public static Func<Camera?> UICamera { get => Get<Func<Camera?>>(); set => Replace(value); }

    /// <summary>Whether the scene scheduler is loading a scene now.</summary>
    public static Func<bool> IsInLoading { get => Get<Func<bool>>(); set => Replace(value); }

    /// <summary>
    /// Whether the recognizer's touch began over UI that counts: over a UI object outside the modules listed as not
    /// counting (<see cref="Gestures.AddExcludedUIModule"/>).
    /// </summary>
    public static bool IsOverUI(GestureRecognizer recognizer) => recognizer.startedOverUI && recognizer.uiObject is not null;

    private static T Get<T>([CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Get<T>(App.ClientHost.ServiceName(nameof(WorldServices), member));

    private static void Replace<T>(T value, [CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Replace(App.ClientHost.ServiceName(nameof(WorldServices), member), value);
}

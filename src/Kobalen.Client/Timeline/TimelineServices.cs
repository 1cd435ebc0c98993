using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The neighbours the dialogues and the scene switching call, as the client host holds them (see
/// <see cref="App.ClientHost"/>): the scheduler's bundle loader and memory housekeeping, the device's memory class,
/// the configuration tables and the transition templates.
/// </summary>
public static class TimelineServices
{
    /// <summary>The bundle loader and memory housekeeping the scene scheduler's go-tos call.</summary>
    public static ISceneSchedulerServices SceneScheduler { get => Get<ISceneSchedulerServices>(); set => Replace(value); }

    /// <summary>The device's memory class: 0 low, 1 medium, 2 high.</summary>
    public static Func<int> MemoryLevel { get => Get<Func<int>>(); set => Replace(value); }

    /// <summary>The bytes of a configuration table by name ("normal/DialogueBase"); empty when there is none.</summary>
    public static Func<string, byte[]?> ConfigBytes { get => Get<Func<string, byte[]?>>(); set => Replace(value); }

    /// <summary>Loads a template by name, counting one use, and hands it over.</summary>
    public static Action<string, Action<GameObject?>> LoadTemplate { get => Get<Action<string, Action<GameObject?>>>(); set => Replace(value); }

    /// <summary>Gives back one counted use of a template.</summary>
    public static Action<string> ReleaseTemplate { get => Get<Action<string>>(); set => Replace(value); }

    private static T Get<T>([CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Get<T>(App.ClientHost.ServiceName(nameof(TimelineServices), member));

    private static void Replace<T>(T value, [CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Replace(App.ClientHost.ServiceName(nameof(TimelineServices), member), value);
}

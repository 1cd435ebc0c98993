using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.World.Tutorial;

/// <summary>
/// The neighbours the tutorial overlay calls, as the client host holds them (see <see cref="App.ClientHost"/>):
/// the camera that draws the UI and whether a scene is being loaded.
/// </summary>
public static class TutorialServices
{
    /// <summary>The camera that draws the UI canvas; none before the UI root exists.</summary>
    public static Func<Camera?> UICamera { get => Get<Func<Camera?>>(); set => Replace(value); }

    /// <summary>Whether the scene scheduler is loading a scene now.</summary>
    public static Func<bool> IsInLoading { get => Get<Func<bool>>(); set => Replace(value); }

    private static T Get<T>([CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Get<T>(nameof(TutorialServices) + "." + member);

    private static void Replace<T>(T value, [CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Replace(nameof(TutorialServices) + "." + member, value);
}

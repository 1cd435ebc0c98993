using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The entry point of the application shell.</summary>
public sealed class Main : Behaviour
{
    static Main()
    {
        DebugLog.SetEnableState(true, false);
        FileLogDebug.SetIsEditorState(false, true);
    }

    /// <summary>
    /// Starts the shell: at once when the root object "GameManager" exists, otherwise on the first frame of a new
    /// root object's <see cref="Main"/>. The start-up runs once per process.
    /// </summary>
    public static void CreateGameManagerObj()
    {
        if (GameObject.Find(Facade.RootObjectName) is not null)
        {
            AppFacade.Instance.StartUp();
            return;
        }
        new GameObject(Facade.RootObjectName).AddComponent<Main>();
    }

    protected override void Start() => AppFacade.Instance.StartUp();
}

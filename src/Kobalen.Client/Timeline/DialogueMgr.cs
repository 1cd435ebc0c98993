using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The dialogue manager, on the kept object "_DialogueMgr".</summary>
public sealed class DialogueMgr : Behaviour
{
    public const string ObjectName = "_DialogueMgr";

    private static DialogueMgr? s_instance;

    public static DialogueMgr GetInst()
    {
        if (s_instance) return s_instance!;
        var host = GameObject.Find(ObjectName) ?? new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        return s_instance = host.GetOrAddComponent<DialogueMgr>();
    }
}

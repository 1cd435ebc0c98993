using Kobalen.Engine;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// Builds the fixed-size list on its object or below it with 50 items when it starts; the items keep their
/// template's look unless a script that reaches the list fills them.
/// </summary>
public sealed class UILevelScrollView : Behaviour
{
    public const int LevelCount = 50;
    public const string NoListError = "UILevelScrollView: no UIWarpContent on or below ";

    /// <summary>One level's entry for callers that keep them; the view makes none itself.</summary>
    public sealed class Item
    {
        private string? itemName;

        public Item(string name) => itemName = name;

        public string? Name() => itemName;

        public void destroy() => itemName = null;
    }

    private static readonly UIWarpContent.OnStopFun s_ignoreStop = () => { };

    private UIWarpContent? warpContent;

    public UIWarpContent? WarpContent => warpContent;

    protected override void Start()
    {
        warpContent = GetComponentInChildren<UIWarpContent>(true);
        if (warpContent is null)
        {
            Debug.LogError(NoListError + name);
            return;
        }
        warpContent.onInitializeItem = static (_, _) => { };
        warpContent.Init(LevelCount);
        warpContent.onStop = s_ignoreStop;
    }
}

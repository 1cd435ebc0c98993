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
        private string? _itemName;

        public Item(string name) => _itemName = name;

        public string? Name() => _itemName;

        public void destroy() => _itemName = null;
    }

    private static readonly UIWarpContent.OnStopFun s_ignoreStop = () => { };

    private UIWarpContent? _warpContent;

    public UIWarpContent? WarpContent => _warpContent;

    protected override void Start()
    {
        _warpContent = GetComponentInChildren<UIWarpContent>(true);
        if (_warpContent is null)
        {
            Debug.LogError(NoListError + name);
            return;
        }
        _warpContent.onInitializeItem = static (_, _) => { };
        _warpContent.Init(LevelCount);
        _warpContent.onStop = s_ignoreStop;
    }
}

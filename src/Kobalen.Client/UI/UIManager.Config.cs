using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>The UI configuration tables: (table type, id) to the bundle and asset of an icon, head or other picture.</summary>
public sealed partial class UIManager
{
    public const string LoadErrorMessage = "LoadUIConfigByName error,[{0}] Can't find !";
    public const string TypeAboveNumMessage = "GetUIConfig error: type [{0}] < UIConfigTypeEnum.Num[{1}]";
    public const string TypeAboveCountMessage = "GetUIConfig error: type [{0}] < configDicList.Count[{1}]";
    public const string MissingTableMessage = "configDicList[(int)type[{0}]] == null";
    public const string MissingIdMessage = "dic not ContainsKey type[{0}],id[{1}]";

    /// <summary>The table files, in type order.</summary>
    public readonly string[] configFileNames =
    [
        "client/ABFileConfigHead",
        "client/ABFileConfigIcon",
        "client/ABFileConfigSkill",
        "client/ABFileConfigUI",
        "client/ABFileConfigReview",
    ];

    /// <summary>
    /// One map per table file in type order. A file that cannot be read keeps its place with no map, so the
    /// tables after it stay at their own type; the review table is left out entirely outside review mode.
    /// </summary>
    public readonly List<Dictionary<int, UIABConfigClass>?> configDicList = new();

    /// <summary>Every loaded row by asset name; the first row with a name wins.</summary>
    public readonly Dictionary<string, UIABConfigClass> assetNameDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads every table file again. A duplicate id, a row without "asset_name" or a name that is not a text
    /// raises out of here: that file's table and the files after it are not loaded.
    /// </summary>
    public void LoadUIConfig()
    {
        Clear();
        foreach (var name in configFileNames)
        {
            if (name.Contains("Review") && !UIHost.IsReviewMode()) continue;
            LoadUIConfigByName(name);
        }
    }

    private void LoadUIConfigByName(string name)
    {
        var bytes = UIHost.Assets.LoadConfigBytes(name);
        if (bytes is null || bytes.Length == 0)
        {
            Debug.LogError(string.Format(LoadErrorMessage, name));
            configDicList.Add(null);
            return;
        }
        var table = new Dictionary<int, UIABConfigClass>();
        foreach (var row in JsonManager.ParseConfigRows(bytes))
        {
            if (!row.Contains("asset_name")) throw new InvalidDataException($"{name}: row {row.GetInt("id")} has no asset_name");
            var config = new UIABConfigClass(row.GetInt("id"), row.Get<string>("ab_name") ?? string.Empty, row.Get<string>("asset_name") ?? string.Empty);
            table.Add(config.ID, config);
            assetNameDic.TryAdd(config.AssetName, config);
        }
        configDicList.Add(table);
    }

    public UIABConfigClass? GetUIConfig(UIConfigTypeEnum type, int id) => GetUIConfig((int)type, id);

    /// <summary>The row of a table type and id; none, with the error and the script stack logged, when absent.</summary>
    public UIABConfigClass? GetUIConfig(int type, int id)
    {
        string? error;
        if (type < 0 || type > (int)UIConfigTypeEnum.Review)
            error = string.Format(TypeAboveNumMessage, TypeName(type), UIConfigTypeEnum.Num);
        else if (type >= configDicList.Count)
            error = string.Format(TypeAboveCountMessage, TypeName(type), configDicList.Count);
        else if (configDicList[type] is not { } table)
            error = string.Format(MissingTableMessage, TypeName(type));
        else if (table.TryGetValue(id, out var row))
            return row;
        else
            error = string.Format(MissingIdMessage, TypeName(type), id);
        Debug.LogError(error);
        UIHost.LogLuaWarningTrace();
        return null;
    }

    /// <summary>The row of an asset name, or none (nothing logged).</summary>
    public UIABConfigClass? GetUIConfig(string assetName) => assetNameDic.GetValueOrDefault(assetName);

    /// <summary>The asset name of a row, or "" when there is none.</summary>
    public string GetUIConfigName(int type, int id) => GetUIConfig(type, id)?.AssetName ?? string.Empty;

    public void Clear()
    {
        assetNameDic.Clear();
        configDicList.Clear();
    }

    /// <summary>The member name of a table type ("Num" for 5), or the number when it has none.</summary>
    public static string TypeName(int type) =>
        Enum.IsDefined(typeof(UIConfigTypeEnum), type) ? ((UIConfigTypeEnum)type).ToString() : type.ToString();
}

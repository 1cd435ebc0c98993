using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The game's localised texts: one table per text type, read from the language variant of the text bundle
/// ("string/StringConfig_…") when the service is made. Lazily created; <see cref="Clear"/> makes the next use
/// read every table again. Main thread only.
/// </summary>
public sealed class LanguageService
{
    static LanguageService() => StaticRegistries.Register(Clear);

    public const string ErrorText = "ERROR_TEXT";

    private static readonly (TextType Type, string File)[] s_tables =
    [
        (TextType.HINT, "StringConfig_Hint"),
        (TextType.INTERFACE, "StringConfig_Interface"),
        (TextType.DIALOGUE, "StringConfig_Dialogue"),
        (TextType.TASK, "StringConfig_Task"),
        (TextType.ITEM, "StringConfig_Item"),
        (TextType.UNIT, "StringConfig_Unit"),
        (TextType.SKILL, "StringConfig_Skill"),
        (TextType.ACTIVITY, "StringConfig_Activity"),
        (TextType.NAME, "StringConfig_Name"),
    ];

    private static LanguageService? s_instance;
    private string _language = string.Empty;

    /// <summary>A fresh service that loads every table (not the shared instance).</summary>
    public LanguageService()
    {
        Language = Default;
    }

    public static LanguageService Instance => s_instance ??= new LanguageService();

    /// <summary>The valid language names.</summary>
    public static List<string> Languages { get; set; } = ["Chinese"];

    public static string Default { get; private set; } = "Chinese";

    /// <summary>True in the store-review mode, which adds the review texts.</summary>
    public static Func<bool> IsReviewMode { get => App.ClientHost.Current.Get<Func<bool>>("LanguageService.IsReviewMode"); set => App.ClientHost.Current.Replace("LanguageService.IsReviewMode", value); }

    public Dictionary<TextType, Dictionary<int, string?>> StringsByFile { get; private set; } = new();

    /// <summary>The language label; writing it reloads every table.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (!Languages.Contains(value)) Debug.LogError("Invalid Language " + value);
            Default = value;
            _language = value;
            LoadAll();
        }
    }

    /// <summary>Forgets the shared instance; the next use reads the tables again.</summary>
    public static void Clear() => s_instance = null;

    public string? GetFromFile(TextType type, int id)
    {
        if (StringsByFile.TryGetValue(type, out var table) && table.TryGetValue(id, out var text)) return text;
        Debug.LogWarning(table == null
            ? "Localization Type Not Found : " + type
            : type + " Localization ID Not Found : " + id);
        ScriptStack.LogWarning();
        return ErrorText;
    }

    public string? GetFromFile(TextType type, int id, string extra) => GetFromFile(type, id);

    /// <summary>The text used as a composite format with the arguments; a red error text when it does not fit them.</summary>
    public string GetFromFileWithParam(TextType type, int id, params object?[] args)
    {
        var format = GetFromFile(type, id) ?? string.Empty;
        try
        {
            return string.Format(format, args);
        }
        catch (FormatException e)
        {
            DebugLog.LogErrorFormat(string.Format("GetFromFileWithParam Error:{0},{1} [{2}]", type, id, e.Message));
            return string.Format("<color=red>GetFromFileWithParam Error:{0},{1}</color>", type, id);
        }
    }

    private void LoadAll()
    {
        StringsByFile = new Dictionary<TextType, Dictionary<int, string?>>();
        foreach (var (type, file) in s_tables) LoadTable(type, file);
        if (IsReviewMode()) LoadTable(TextType.REVIEW, "StringConfig_Review");
    }

    private void LoadTable(TextType type, string file)
    {
        var path = "string/" + file;
        var bytes = ConfigFiles.ReadMultiLanguage(path);
        if (bytes == null || bytes.Length == 0)
        {
            Debug.LogError("Localization Files Not Found :" + path);
            return;
        }
        var table = new Dictionary<int, string?>();
        StringsByFile[type] = table;
        object? id = null;
        try
        {
            foreach (var row in JsonManager.ParseConfigRows(bytes))
            {
                id = row["id"];
                var text = row.Contains("string") ? row["string"] : null;
                if (text != null && text is not string) throw new InvalidCastException("the string cell is not text");
                table.Add(row.GetInt("id"), (string?)text);
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Debug.LogException(e);
            Debug.LogError("[ReadTextAsset]" + path + " format error,id:" + id);
        }
    }
}

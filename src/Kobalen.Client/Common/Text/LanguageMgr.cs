using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The fixed table of display languages, the subset this build and server group support, and the current
/// choice. The current variant names the language bundles and the start-up texts. Nobody is notified of a change.
/// </summary>
public class LanguageMgr
{
    public const string UnknownLanguageMessage = "找不到有效的语言配置：";
    public const string UnsupportedLanguageMessage = "【Language】配置了不支持的语言：";

    /// <summary>One row of the language table.</summary>
    public class Config
    {
        public SystemLanguage Language;
        public string Display = "";
        public string Variant = "";

        public Config()
        {
        }

        public Config(SystemLanguage language, string display, string variant)
        {
            Language = language;
            Display = display;
            Variant = variant;
        }

        public string LanguageName => Language.ToString();

        public string VariantName => Variant;
    }

    public readonly Config[] Configs =
    [
        new(SystemLanguage.Chinese, "中文", "bt2"),
        new(SystemLanguage.ChineseSimplified, "中文(简体)", "cn"),
        new(SystemLanguage.ChineseTraditional, "中文(繁體)", "tw"),
        new(SystemLanguage.English, "English", "en"),
        new(SystemLanguage.German, "Deutsch", "de"),
        new(SystemLanguage.Korean, "한국어", "kr"),
        new(SystemLanguage.Thai, "ภาษาไทย", "th"),
        new(SystemLanguage.French, "French", "fr"),
        new(SystemLanguage.Vietnamese, "Tiếng Việt", "vi"),
    ];

    private static LanguageMgr? s_instance;
    private readonly Func<SystemLanguage> _deviceLanguage;

    /// <summary>Builds the table and supports the given names (force), "Chinese" when there are none.</summary>
    public LanguageMgr(IList<string>? languages, Func<SystemLanguage>? deviceLanguage = null)
    {
        _deviceLanguage = deviceLanguage ?? (() => Application.systemLanguage);
        SetSupport(languages ?? ["Chinese"], true);
    }

    /// <summary>The single manager, supporting the client configuration's languages.</summary>
    public static LanguageMgr Instance => s_instance ??= new LanguageMgr(Client.Client_Config.Languages);

    /// <summary>The supported rows, one position per name of the last <see cref="SetSupport"/> (empty when unknown).</summary>
    public Config?[]? SupportList { get; private set; }

    public Config? Current { get; private set; }

    public string? LanguageName { get; private set; }

    /// <summary>
    /// The current variant. While no language is current (an empty supported list) it is the variant of the
    /// fallback row, "bt2", so the bundle and start-up text callers always get a variant.
    /// </summary>
    public string Variant => (Current ?? Configs[0]).Variant;

    public void SetSupport(IList<string>? names, bool force = false)
    {
        if (names == null || names.Count == 0) return;
        var support = new Config?[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            support[i] = Find(names[i]);
            if (support[i] == null) Debug.LogError(UnsupportedLanguageMessage + names[i]);
        }
        SupportList = support;
        var device = _deviceLanguage();
        if (device == SystemLanguage.ChineseSimplified) device = SystemLanguage.Chinese;
        var position = IndexOfLanguage(support, device);
        if (position < 0 && !force) return;
        if (Current != null && IndexOfLanguage(support, Current.Language) >= 0) return;
        Select(support[Math.Max(position, 0)] ?? Configs[0]);
    }

    /// <summary>Makes the table row of that name current, supported or not; an unknown name is logged.</summary>
    public void SetSavedLanguage(string name)
    {
        if (name == LanguageName) return;
        var row = Find(name);
        if (row == null)
        {
            Debug.LogError(UnknownLanguageMessage + name);
            return;
        }
        Select(row);
    }

    /// <summary>The position of the language in the supported list, or -1.</summary>
    public int IsSupport(SystemLanguage language) => IndexOfLanguage(SupportList, language);

    public string? FindVariant(string name, bool flag = false) => Find(name)?.Variant;

    /// <summary>The variants of every row but the named language's; a name without a row raises.</summary>
    public HashSet<string> GetUnusedVariant(string name)
    {
        var language = Enum.Parse<SystemLanguage>(name);
        var own = Configs.First(row => row.Language == language).Variant;
        return Configs.Select(row => row.Variant).Where(variant => variant != own).ToHashSet();
    }

    private Config? Find(string name) => Configs.FirstOrDefault(row => row.LanguageName == name);

    private void Select(Config row)
    {
        Current = row;
        LanguageName = row.LanguageName;
    }

    private static int IndexOfLanguage(Config?[]? rows, SystemLanguage language)
    {
        if (rows == null) return -1;
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] != null && rows[i]!.Language == language) return i;
        }
        return -1;
    }
}

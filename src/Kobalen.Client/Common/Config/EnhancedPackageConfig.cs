using System.Text;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Common;

/// <summary>"package_config.json": groups of package names, each with the address of its product file.</summary>
public class EnhancedPackageConfig : JsonConfigBase
{
    public class ProductUrlGroup
    {
        public string productUrl = "";
        public HashSet<string> packages = new();

        public bool HasPackage(string name) => packages.Contains(name);
    }

    private static EnhancedPackageConfig? s_instance;
    private List<ProductUrlGroup> _groups = new();

    public static EnhancedPackageConfig Instance => s_instance ??= new EnhancedPackageConfig();

    public string? ConfigStr { get; private set; }

    public IReadOnlyList<ProductUrlGroup> Groups => _groups;

    public bool Load(byte[] bytes) => Load<List<object?>>(bytes);

    /// <summary>The group of the running package (<see cref="Kobalen.Engine.Application.identifier"/> at this build's version code).</summary>
    public ProductUrlGroup? FindProductPackage() =>
        FindProductPackage(Kobalen.Engine.Application.identifier, VersionCode());

    /// <summary>The package's version code as text; the composition gives the platform's.</summary>
    public static Func<string> VersionCode { get => App.ClientHost.Current.Get<Func<string>>("EnhancedPackageConfig.VersionCode"); set => App.ClientHost.Current.Replace("EnhancedPackageConfig.VersionCode", value); }

    /// <summary>
    /// The group for this package: one listing "package@versionCode" wins over one listing the bare name,
    /// wherever they stand; otherwise the first in file order; none when no group lists it.
    /// </summary>
    private ProductUrlGroup? FindProductPackage(string packageName, string versionCode)
    {
        foreach (var candidate in new[] { packageName + "@" + versionCode, packageName })
        {
            var group = _groups.FirstOrDefault(g => g.HasPackage(candidate));
            if (group != null) return group;
        }
        return null;
    }

    protected override void KeepRawText(byte[] bytes) => ConfigStr = Encoding.UTF8.GetString(bytes);

    protected override void Parse<T>(T? root) where T : default
    {
        _groups = new List<ProductUrlGroup>();
        foreach (var element in (List<object?>)(object)root!)
        {
            var entry = (JObject)element!;
            if (entry.Property("surl", StringComparison.Ordinal) == null) continue;
            var ids = (JArray?)entry["ids"] ?? throw new FormatException("A product group without \"ids\".");
            _groups.Add(new ProductUrlGroup
            {
                productUrl = (string)entry["surl"]!,
                packages = ids.Select(id => (string)id!).ToHashSet(),
            });
        }
    }
}

/// <summary>The product file: the game's item ids to the store's product ids.</summary>
public class ProductConfig : JsonConfigBase
{
    private static ProductConfig? s_instance;
    private Dictionary<string, string>? _products;

    public static ProductConfig Instance => s_instance ??= new ProductConfig();

    /// <summary>Whether a product file was parsed for this package.</summary>
    public static bool hasSeverConfig { get; set; }

    public bool Load(byte[] bytes) => Load<Dictionary<string, string>>(bytes);

    /// <summary>The store's product id, or the id itself when there is no (or an empty) mapping.</summary>
    public string GetProductId(string id) =>
        _products != null && _products.TryGetValue(id, out var product) && !string.IsNullOrEmpty(product) ? product : id;

    public void Clear() => _products?.Clear();

    /// <summary>A failed load clears the flag, so a stale catalogue is not reported as present.</summary>
    public override bool Load<T>(byte[] bytes)
    {
        var ok = base.Load<T>(bytes);
        if (!ok) hasSeverConfig = false;
        return ok;
    }

    protected override void Parse<T>(T? root) where T : default
    {
        _products?.Clear();
        _products = root as Dictionary<string, string>;
        hasSeverConfig = true;
    }
}

/// <summary>"global_config.json": review switches per channel or package, and other global members.</summary>
public class GlobalConfigMgr : JsonConfigBase
{
    public const string NotDictionaryMessage = "GlobalConfigMgr Parse Error:base node is not dictionary";

    public class ReviewSwitchList
    {
        public const string KeyName = "sdksetreview";

        public enum ChannelMatchType
        {
            MainChannel = 0,
            SubChannel = 1,
        }

        public List<ReviewSwitch> entries = new();
    }

    public class ReviewSwitch
    {
        public int channel_type;
        public int[]? channels;
        public string[]? packages;
        public string switch_name = "";

        /// <summary>Channel test first (main channel: same ten-thousands; sub channel: equal), then the package.</summary>
        public bool Matches(int channel, string package)
        {
            if (channel >= 0 && channels != null)
            {
                var byChannel = channel_type switch
                {
                    (int)ReviewSwitchList.ChannelMatchType.MainChannel => channels.Any(c => channel / 10000 == c / 10000),
                    (int)ReviewSwitchList.ChannelMatchType.SubChannel => channels.Contains(channel),
                    _ => false,
                };
                if (byChannel) return true;
            }
            return packages != null && !string.IsNullOrEmpty(package) && packages.Contains(package);
        }
    }

    private static GlobalConfigMgr? s_instance;
    private Dictionary<string, object?>? _global;
    private ReviewSwitchList? _review;

    public static GlobalConfigMgr instance => s_instance ??= new GlobalConfigMgr();

    public IReadOnlyDictionary<string, object?>? Global => _global;

    public bool Load(byte[] bytes) => Load<Dictionary<string, object?>>(bytes);

    /// <summary>The switch name of the first entry matching the channel or the package; (false, "") otherwise or before a load.</summary>
    public bool CheckNeedSwitchReview(int channel, string package, out string switchName)
    {
        var entry = _review?.entries.FirstOrDefault(e => e.Matches(channel, package));
        switchName = entry?.switch_name ?? "";
        return entry != null;
    }

    public void Clear() => _global?.Clear();

    protected override void Parse<T>(T? root) where T : default
    {
        _global?.Clear();
        if (root is not Dictionary<string, object?> global)
        {
            DebugLog.LogErrorFormat(NotDictionaryMessage);
            return;
        }
        _global = global;
        if (global.TryGetValue(ReviewSwitchList.KeyName, out var value) && value is JToken switches)
        {
            var text = switches.ToString(Newtonsoft.Json.Formatting.None);
            _review = new ReviewSwitchList { entries = JsonManager.Deserialize<List<ReviewSwitch>>(text) ?? new() };
        }
    }
}

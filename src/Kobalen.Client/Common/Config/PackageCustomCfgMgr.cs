/*
 * Reads the package's identity record and an optional override file, and copies their values into
 * the shared client configuration. GetInst builds the manager on first use; its constructor
 * switches logging on, reads the record, then applies the overrides, and that order gives the
 * override file the last word. Later questions are answered from the kept record, or from a shared
 * default record when none was read. Client.Client_Config must exist before the first GetInst,
 * because both reading steps write to it.
 */
using System.Globalization;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>The package's identity settings, read from "PkgCustomCfg.json".</summary>
public class PkgCustomCfg
{
    /// <summary>
    /// The JSON members are matched to these fields by name, so renaming a field detaches it from
    /// the file. A member the file lacks keeps the initial value given here.
    /// </summary>
    public string urls = "";
    public int sdkid;
    public string tdappid = "";
    public int loadingGroupId = 1;
    public int splashType;
    public float splashShowTime = 1.0f;
    public string splashCopyRight = "";
    public string reviewLoadingImg = "";
    /// <summary>
    /// Holds either a number or a picture name; ReadRecord tells them apart by trying to parse it
    /// as an integer.
    /// </summary>
    public string loginLogoImg = "0";
    public string healthAnn1 = "0";
    public string healthAnn2 = "0";
    public int isShowPrivacy;
    public string privacyDesc = "";
    public int isReadLocalServerJson;
    public string ReadLocalServerJsonLimitTime = "";
    public int isShowAgeTips;
    public string ageTipsConfigName = "";
    public int isShowPrivacyWin;
    public string privacyConfigName = "";
    public int needShowPermisson;
    public string androidPermissions = "";
    public string loginHealthInfo = "";
    public string loginRightInfo = "";

    /// <summary>
    /// Leaves out urls, sdkid, tdappid and loadingGroupId. The invariant culture keeps the decimal
    /// point in splashShowTime the same on every device.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"SplashType[{splashType}],SplashShowTime[{splashShowTime}],SplashCopyRight[{splashCopyRight}],ReviewLoadingImg[{reviewLoadingImg}]," +
        $"LoginLogoImg[{loginLogoImg}],healthAnn1[{healthAnn1}],healthAnn2[{healthAnn2}],isShowPrivacy[{isShowPrivacy}],PrivacyDesc[{privacyDesc}]," +
        $"isReadLocalServerJson[{isReadLocalServerJson}],ReadLocalServerJsonLimitTime[{ReadLocalServerJsonLimitTime}],isShowAgeTips[{isShowAgeTips}]," +
        $"ageTipsConfigName[{ageTipsConfigName}],isShowPrivacyWin[{isShowPrivacyWin}],privacyConfigName[{privacyConfigName}]," +
        $"needShowPermisson[{needShowPermisson}],androidPermissions[{androidPermissions}],loginHealthInfo[{loginHealthInfo}],loginRightInfo[{loginRightInfo}]");
}

/// <summary>
/// Reads the package's "PkgCustomCfg.json" and "extra.json" once and copies their identity settings into the
/// client configuration ("extra.json" wins over the package file, which wins over the built-in values).
/// </summary>
public class PackageCustomCfgMgr
{
    private static PackageCustomCfgMgr? s_instance;
    private readonly PkgCustomCfg? _record;

    /// <summary>Reads both files through the reader (file name to the record or map it holds).</summary>
    public PackageCustomCfgMgr(Func<string, Type, object?> reader)
    {
        // ReadRecord assigns the name only when a record was read, so this keeps it non-null in
        // the other case.
        LoginLogoImgName = "";
        // Comes before the reads because their failures are reported through DebugLog.
        DebugLog.SetEnableState(true, false);
        FileLogDebug.SetIsEditorState(false, true);
        _record = ReadRecord(reader);
        // Runs even when no package record was read, so the overrides can apply directly on top of
        // the built-in configuration.
        ReadExtra(reader);
    }

    /// <summary>
    /// The instance is stored only after the constructor returns, so if construction raises, the
    /// next call tries again.
    /// </summary>
    public static PackageCustomCfgMgr GetInst() => s_instance ??= new PackageCustomCfgMgr(ReadPackageFile);

    /// <summary>Forgets the files read; the next use reads them again and copies them into the configuration then.</summary>
    public static void ForgetInst() => s_instance = null;

    /// <summary>The package record; a default record when the package file could not be read.</summary>
    public PkgCustomCfg GetPkgCustomCfg() => _record ?? s_defaults;

    /// <summary>True when the package file was read.</summary>
    public bool HasPackageRecord => _record != null;

    /// <summary>
    /// Filled only when the record's loginLogoImg is not an integer; a numeric value goes to the
    /// configuration's LogoID and leaves this empty.
    /// </summary>
    public string LoginLogoImgName { get; set; }

    public float SplashShowTime => GetPkgCustomCfg().splashShowTime;
    public string LogoHealthAnnText1 => GetPkgCustomCfg().healthAnn1;
    public string LogoHealthAnnText2 => GetPkgCustomCfg().healthAnn2;
    public int isShowPrivacy => GetPkgCustomCfg().isShowPrivacy;
    public string LoginPrivacyDesc => GetPkgCustomCfg().privacyDesc;
    public int isReadLocalServerJson => GetPkgCustomCfg().isReadLocalServerJson;
    public string ReadLocalServerJsonLimitTime => GetPkgCustomCfg().ReadLocalServerJsonLimitTime;
    public int isShowAgeTips => GetPkgCustomCfg().isShowAgeTips;
    public string ageTipsConfigName => GetPkgCustomCfg().ageTipsConfigName;
    public int isShowPrivacyWin => GetPkgCustomCfg().isShowPrivacyWin;
    public string privacyConfigName => GetPkgCustomCfg().privacyConfigName;
    public int needShowPermisson => GetPkgCustomCfg().needShowPermisson;
    public string androidPermissions => GetPkgCustomCfg().androidPermissions;
    public string loginHealthTextInfo => GetPkgCustomCfg().loginHealthInfo;
    public string loginRightTextInfo => GetPkgCustomCfg().loginRightInfo;
    public string ReviewLoadingImgName => GetPkgCustomCfg().reviewLoadingImg;

    /// <summary>Shows the package's login logo picture in the image; false without a package record or a picture name.</summary>
    public bool SetLoginLogoImage(Image? image) =>
        _record != null && !string.IsNullOrEmpty(LoginLogoImgName) && ScreenUI.SetLocalSprite(image, LoginLogoImgName);

    /// <summary>Shows the package's review loading picture in the image; false without a package record or a picture name.</summary>
    public bool SetReviewSetupLoadingImage(Image? image) =>
        _record != null && !string.IsNullOrEmpty(_record.reviewLoadingImg)
        && ScreenUI.SetLocalSprite(image, _record.reviewLoadingImg);

    public bool CheckIsReadLoadServerJson() => CheckIsReadLoadServerJson(WallClock.Now);

    /// <summary>True while the packed server files may be read: switch 1 and a limit time not earlier than now.</summary>
    public bool CheckIsReadLoadServerJson(DateTime now)
    {
        var record = GetPkgCustomCfg();
        // The switch must be exactly 1, and without a limit time the answer is false, not
        // unlimited.
        if (record.isReadLocalServerJson != 1 || string.IsNullOrEmpty(record.ReadLocalServerJsonLimitTime)) return false;
        // The device's culture is tried first, so an ambiguous day and month order is read its
        // way; the invariant culture is only a second attempt. A text without an offset is taken
        // as local time.
        if (!DateTime.TryParse(record.ReadLocalServerJsonLimitTime, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var limit)
            && !DateTime.TryParse(record.ReadLocalServerJsonLimitTime, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out limit))
            return false;
        // The limit itself still counts as allowed. A limit given as a date alone means midnight
        // at the start of that day. The comparison ignores the kind of the times, so now should be
        // local.
        return limit >= now;
    }

    /// <summary>
    /// One object shared by the managers that have no record, so callers of GetPkgCustomCfg should
    /// treat what they get as read-only.
    /// </summary>
    private static readonly PkgCustomCfg s_defaults = new();

    private PkgCustomCfg? ReadRecord(Func<string, Type, object?> reader)
    {
        PkgCustomCfg? record;
        try
        {
            // A raised error is logged and gives no record; a null result gives none without a
            // line here. Either way the configuration is left untouched by this step.
            record = (PkgCustomCfg?)reader(BundleConfigLoader.PkgCustomCfgFileName, typeof(PkgCustomCfg));
        }
        catch (Exception e)
        {
            DebugLog.LogErrorFormat("LoadConfig error,can't load PkgCustomCfgFileName form {0},{1}", BundleConfigLoader.PkgCustomCfgFileName, e.Message);
            return null;
        }
        if (record == null) return null;
        var config = Client.Client_Config;
        // The copies are unconditional, so a member missing from the file still replaces the
        // built-in value with the record's initial one, for example LoadingGroupID becomes 1.
        config.FileServerUrl = record.urls;
        config.Sdkid = record.sdkid;
        config.EventStatsAppID = record.tdappid;
        config.LoadingGroupID = record.loadingGroupId;
        config.LogoType = record.splashType;
        config.LogoText = record.splashCopyRight;
        LoginLogoImgName = "";
        // An empty text gives LogoID 0 and no name, "12" gives LogoID 12 and no name, and "logo_a"
        // gives LogoID 0 and the name "logo_a". Digits too large for 32 bits do not parse and are
        // taken as a name.
        if (string.IsNullOrEmpty(record.loginLogoImg)) config.LogoID = 0;
        else if (int.TryParse(record.loginLogoImg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var logo)) config.LogoID = logo;
        else
        {
            config.LogoID = 0;
            LoginLogoImgName = record.loginLogoImg;
        }
        return record;
    }

    private static void ReadExtra(Func<string, Type, object?> reader)
    {
        Dictionary<string, object?>? extra;
        try
        {
            extra = (Dictionary<string, object?>?)reader(BundleConfigLoader.ExtraFileName, typeof(Dictionary<string, object?>));
        }
        catch (Exception e)
        {
            DebugLog.LogErrorFormat("ReadExtraJson error,can't load extra file form {0},{1}", BundleConfigLoader.ExtraFileName, e.Message);
            return;
        }
        if (extra == null) return;
        var config = Client.Client_Config;
        if (extra.TryGetValue("FileServerUrl", out var url))
        {
            var text = Convert.ToString(url, CultureInfo.InvariantCulture)?.Trim() ?? "";
            // Only a text containing lower-case "http" replaces the address; otherwise the one set
            // so far stays.
            if (text.Contains("http"))
            {
                config.FileServerUrl = text;
                DebugLog.LogFormat("Set Client_Config.FileServerUrl:[{0}]", text);
            }
        }
        if (extra.TryGetValue("SdkId", out var sdk))
        {
            // Unlike the address, a present SdkId replaces the current one in every case, and a
            // value that is not an integer is stored as 0.
            int.TryParse(Convert.ToString(sdk, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sdkId);
            config.Sdkid = sdkId;
            DebugLog.LogFormat("Set SdkidFromSPath:Url[{0}]", sdkId);
        }
    }

    /// <summary>
    /// The type picks the generic read, and anything other than PkgCustomCfg is read as an untyped
    /// map, so a further record type needs its own branch.
    /// </summary>
    private static object? ReadPackageFile(string fileName, Type type) => type == typeof(PkgCustomCfg)
        ? BundleConfigLoader.LoadBundleConfig<PkgCustomCfg>(fileName)
        : BundleConfigLoader.LoadBundleConfig<Dictionary<string, object?>>(fileName);
}

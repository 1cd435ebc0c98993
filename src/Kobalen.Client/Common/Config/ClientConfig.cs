using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The build's client configuration, shipped as the built-in resource "ClientConfig" (a JSON file of these
/// field names in the built-in content folder). Absent members keep the defaults below.
/// </summary>
public class ClientConfig : ScriptableObject
{
    /// <summary>Name of the built-in resource.</summary>
    public const string ResourceName = "ClientConfig";

    /// <summary>Port of the local file and configuration server that the shipped configuration points at.</summary>
    public const int LocalFileServerPort = 8700;

    public string Version = "1.0.0.1";
    public string? FileServerUrl;
    public string? EventStatsAppID;
    public int Sdkid;
    public string GameID = "default";
    public int LoadingGroupID = 1;
    public int LogoID;
    public int LogoType;
    public string LogoText = "";
    public List<string>? Languages;
    /// <summary>Mask byte (low 8 bits) of packaged bundles; 0 = not masked. Obfuscation, not protection.</summary>
    public int XORKey;
    public string? DESKey;
    public string? ReviewArtContent;
    public string? ReviewUI;
    public bool IncludeAssetBundle;
    /// <summary>Base64 TripleDES key of the enciphered package files. Obfuscation, not protection.</summary>
    public string? FileDESEncryptorKey;
    /// <summary>Base64 IV of the enciphered package files.</summary>
    public string? FileDESEncryptorIV;
    public string? encryptFileListName;
    public string? encryptFileListMD5Name;
    public string? encryptExtraName;
    public string? encryptPkgCustomCfgName;
    public string? encrypABDESName;
    public string? encrypServerJsonName;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ver[{0}],url[{1}],tdappid[{2}],sdkid[{3}],gameid[{4}],LoadingGroupID[{5}],LogoID[{6}],LogoType[{7}],LogoText[{8}]",
        Version, FileServerUrl, EventStatsAppID, Sdkid, GameID, LoadingGroupID, LogoID, LogoType, LogoText);
}

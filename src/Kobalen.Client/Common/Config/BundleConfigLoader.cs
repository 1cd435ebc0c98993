using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Reads JSON configuration files that ship in the package's built-in content, plain or enciphered.</summary>
public static class BundleConfigLoader
{
    public const string ExtraFileName = "extra.json";
    public const string PkgCustomCfgFileName = "PkgCustomCfg.json";

    /// <summary>
    /// Reads the file (under its enciphered name and deciphered when the package files are enciphered) as T.
    /// Only the name and length of the text are logged, never the text. A read error raises.
    /// </summary>
    public static T? LoadBundleConfig<T>(string fileName)
    {
        var folder = Application.streamingAssetsPath + "/";
        var name = fileName;
        var encrypted = false;
        if (Common.Client.CheckFileIsEncryptor())
        {
            var cipheredName = fileName switch
            {
                ExtraFileName => Common.Client.GetEncryptorExtraFileName(),
                PkgCustomCfgFileName => Common.Client.GetEncryptorPkgCustomCfgFileName(),
                _ => null,
            };
            if (cipheredName != null)
            {
                name = cipheredName;
                encrypted = true;
                Debug.Log("加密后的" + fileName + "文件路径:" + folder + name);
            }
        }
        var path = PathGuard.Combine(folder, name) ?? throw new IOException("加载包体配置失败，路径：" + folder + "，错误：bad file name " + name);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            throw new IOException("加载包体配置失败，路径：" + folder + "，错误：" + e.Message, e);
        }
        var text = encrypted ? Common.Client.DecryptorByBytes(bytes) : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        Debug.Log("加载包体配置成功，路径：" + folder + "，配置：" + fileName + " (" + text.Length + " characters)");
        return JsonManager.Deserialize<T>(text);
    }
}

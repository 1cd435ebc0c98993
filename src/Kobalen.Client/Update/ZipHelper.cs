using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>
/// Zip archives (one entry out of the package's server-list archive, unpacking, packing) and a reversible DES text
/// cipher. Entry names may use backslashes; readers treat them as "/". Unpacking never writes outside its target.
/// </summary>
public static class ZipHelper
{
    public const string LocalServerJsonZip = "serverjson.zip";
    private const int BlockSize = 2048;

    /// <summary>The largest entry read into a buffer; a larger one is skipped (logged), as one that is not whole.</summary>
    public static long MaxBufferedEntryBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>The text cipher's DES key (Base64, 8 bytes): a setting of the build.</summary>
    public static string TextCipherKey { get; set; } = "Vb3TzqX7e2k=";

    /// <summary>The text cipher's IV (Base64); its first 8 bytes are used.</summary>
    public static string TextCipherIV { get; set; } = "Hq4N+c8WpRt2Ve7xKd5sUw3B";

    /// <summary>The entry named by the file-name part of <paramref name="name"/> out of the package's server-list archive.</summary>
    public static (bool Found, byte[]? Bytes) UnZipToBytesFromLocalServerJsonZipFile(string name)
    {
        var fileName = name.Replace('\\', '/');
        fileName = fileName[(fileName.LastIndexOf('/') + 1)..];
        var queryAt = fileName.IndexOf('?');
        if (queryAt >= 0) fileName = fileName[..queryAt];
        var archive = ClientConfig.CheckFileIsEncryptor() ? ClientConfig.GetServerJsonName() ?? LocalServerJsonZip : LocalServerJsonZip;
        var location = Path.Combine(Application.streamingAssetsPath, archive);
        try
        {
            var bytes = File.ReadAllBytes(location);
            Debug.Log(string.Format("读取配置{0}成功，路径：{1}，配置大小：{2}", fileName, location, bytes.Length));
            return UnZipToBuffer(new MemoryStream(bytes), fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError(string.Format("读取配置{0}失败，路径：{1}，错误：{2}", fileName, location, e.Message));
            return (false, null);
        }
    }

    /// <summary>
    /// The first complete entry whose file-name part is <paramref name="fileName"/>; the stream is closed. An entry
    /// larger than <see cref="MaxBufferedEntryBytes"/> is skipped with an error logged.
    /// </summary>
    public static (bool Found, byte[]? Bytes) UnZipToBuffer(Stream stream, string fileName)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName.Replace('\\', '/');
            if (name[(name.LastIndexOf('/') + 1)..] != fileName) continue;
            if (entry.Length > MaxBufferedEntryBytes)
            {
                Debug.LogError(string.Format("[ZipHelper]skipped the entry {0} of {1} bytes: more than the {2} read into memory", entry.FullName, entry.Length, MaxBufferedEntryBytes));
                continue;
            }
            var buffer = new byte[entry.Length];
            using var input = entry.Open();
            int read = 0, n;
            while (read < buffer.Length && (n = input.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read == 0 || read < buffer.Length) continue;
            return (true, buffer);
        }
        return (false, null);
    }

    public static (bool Found, byte[]? Bytes) UnZipToBufferFromFile(string zipPath, string fileName) => UnZipToBuffer(File.OpenRead(zipPath), fileName);

    public static void UnZip(string zipPath, string targetFolder, bool overwrite) => UnZip(File.OpenRead(zipPath), targetFolder, overwrite);

    /// <summary>
    /// Unpacks every entry under <paramref name="targetFolder"/>; an entry whose path would leave it is skipped and
    /// logged; existing files are kept unless <paramref name="overwrite"/>.
    /// </summary>
    public static void UnZip(Stream stream, string targetFolder, bool overwrite)
    {
        var root = Path.GetFullPath(targetFolder.Length == 0 ? Directory.GetCurrentDirectory() : targetFolder);
        var rootWithSeparator = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName.Replace('\\', '/');
            var path = Path.GetFullPath(Path.Combine(root, name));
            if (!path.StartsWith(rootWithSeparator, StringComparison.Ordinal) || Path.IsPathRooted(name))
            {
                Debug.LogError("[ZipHelper]skipped an entry outside the target folder: " + entry.FullName);
                continue;
            }
            var isFolder = name.EndsWith('/');
            Directory.CreateDirectory(isFolder ? path : Path.GetDirectoryName(path)!);
            if (isFolder || (File.Exists(path) && !overwrite)) continue;
            using var input = entry.Open();
            using var output = File.Create(path);
            input.CopyTo(output, BlockSize);
        }
    }

    /// <summary>A new archive at <paramref name="zipPath"/> with the one file, named after its last backslash.</summary>
    public static void ZipFile(string file, string zipPath) => ZipFile(file, zipPath, 5, BlockSize);

    public static void ZipFile(string file, string zipPath, int level, int blockSize)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("指定要压缩的文件: " + file + " 不存在!");
        using var zip = new ZipArchive(File.Create(zipPath), ZipArchiveMode.Create);
        var entry = zip.CreateEntry(file[(file.LastIndexOf('\\') + 1)..], Level(level));
        using var input = File.OpenRead(file);
        using var output = entry.Open();
        input.CopyTo(output, blockSize);
    }

    /// <summary>One archive of the files (each optionally XOR-masked), reporting the count written after each.</summary>
    public static void ZipFiles(IEnumerable<string> files, string zipPath, Action<int>? onProgress, int xorKey, int level)
    {
        using var zip = new ZipArchive(File.Create(zipPath), ZipArchiveMode.Create);
        int count = 0;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            if (xorKey != 0) bytes = Util.EncryptBuff(bytes, xorKey);
            var entry = zip.CreateEntry(Path.GetFileName(file), Level(level));
            entry.LastWriteTime = new DateTimeOffset(WallClock.Now);
            using (var output = entry.Open()) output.Write(bytes);
            onProgress?.Invoke(++count);
        }
    }

    /// <summary>Packs a folder recursively; entries of subfolders are named with backslashes between levels.</summary>
    public static void ZipFileDirectory(string folder, string zipPath, int level)
    {
        using var zip = new ZipArchive(File.Create(zipPath), ZipArchiveMode.Create);
        AddFolder(zip, folder, string.Empty, Level(level));
    }

    private static void AddFolder(ZipArchive zip, string folder, string prefix, CompressionLevel level)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            var entry = zip.CreateEntry(prefix + Path.GetFileName(file), level);
            entry.LastWriteTime = new DateTimeOffset(WallClock.Now);
            using var output = entry.Open();
            output.Write(File.ReadAllBytes(file));
        }
        foreach (var sub in Directory.GetDirectories(folder)) AddFolder(zip, sub, prefix + Path.GetFileName(sub) + "\\", level);
    }

    private static CompressionLevel Level(int level) => level switch
    {
        0 => CompressionLevel.NoCompression,
        < 5 => CompressionLevel.Fastest,
        < 9 => CompressionLevel.Optimal,
        _ => CompressionLevel.SmallestSize,
    };

    /// <summary>The MD5 of the bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5HashFromFile(byte[] bytes)
    {
        try
        {
            return MD5Job.ComputeMd5Hex(bytes);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>Base64 of DES-CBC/PKCS#7 over the text's UTF-8 bytes.</summary>
    public static string EncryptString(string text)
    {
        using var des = Cipher();
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), Iv(), PaddingMode.PKCS7));
    }

    public static string DecryptString(string base64Text)
    {
        using var des = Cipher();
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(base64Text), Iv(), PaddingMode.PKCS7));
    }

#pragma warning disable CA5351 // the text format is DES by design
    private static DES Cipher()
    {
        var des = DES.Create();
        des.Key = Convert.FromBase64String(TextCipherKey);
        return des;
    }
#pragma warning restore CA5351

    private static byte[] Iv() => Convert.FromBase64String(TextCipherIV)[..8];
}

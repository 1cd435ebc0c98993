/*
 * Writes files into the content folder of an AppFolders, reads them back through
 * StreamingAssetsLoader and checks both the result and the error log. The folders and the
 * LogCapture are fields, so a test gets a fresh pair, and Dispose closes the log before the
 * folders. Failure is part of the contract: a read that fails returns null and logs, while the
 * bundle test also requires an empty error log.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Update;

/// <summary>The built-in content loader: texts, masked bundles, and a failed read giving none with its log line.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StreamingAssetsLoaderTests : IDisposable
{
    private readonly AppFolders _folders = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void A_missing_file_gives_none_from_every_operation_and_logs_the_address()
    {
        var path = Path.Combine(_folders.Content, "missing.bin");
        Assert.Null(StreamingAssetsLoader.WebRequestLoadSync(path));
        Assert.Null(StreamingAssetsLoader.LoadString(path, false));
        Assert.Null(StreamingAssetsLoader.LoadXORBundle(path, 0x5A));
        Assert.Null(StreamingAssetsLoader.LoadXORBundleSync(path, 0x5A));
        // Four failing calls must leave exactly four matching lines, one per operation, each
        // ending with a line break and the path. A helper that logged the same failure twice would
        // break the count.
        Assert.Equal(4, _log.Errors.Count(e => e.StartsWith("[StreamingAssetsLoader] WebRequest加载文件失败：", StringComparison.Ordinal) && e.EndsWith("\n" + path, StringComparison.Ordinal)));
    }

    [Fact]
    public void Texts_read_plain_or_deciphered_with_the_file_key()
    {
        var plain = Path.Combine(_folders.Content, "plain.txt");
        File.WriteAllText(plain, "第一行\nline two");
        Assert.Equal("第一行\nline two", StreamingAssetsLoader.LoadString(plain, false));
        var config = Kobalen.Client.Common.Client.Client_Config;
        // LoadString receives only a flag, so the key and IV have to reach it through the shared
        // configuration. They are set before the file is ciphered because the same two values are
        // used for both directions.
        config.FileDESEncryptorKey = DESHelper.GetEncryptorKey();
        config.FileDESEncryptorIV = DESHelper.GetEncryptorIV();
        var ciphered = Path.Combine(_folders.Content, "ciphered.txt");
        File.WriteAllText(ciphered, DESHelper.Encryptor("{\"a\": 1}", config.FileDESEncryptorKey, config.FileDESEncryptorIV));
        Assert.Equal("{\"a\": 1}", StreamingAssetsLoader.LoadString(ciphered, true));
    }

    [Fact]
    public void A_masked_bundle_opens_from_memory_at_once_and_asynchronously()
    {
        var source = Path.Combine(BundleTestBed.SampleContent, Application.platformName, "lua_base.stage3d");
        var masked = File.ReadAllBytes(source);
        // The array is masked in place, so the bytes written below are the masked ones; the loader
        // gets the same 0x5A to undo it.
        XORFileStream.XOR(masked, 0x5A);
        var path = Path.Combine(_folders.Content, "masked.stage3d");
        File.WriteAllBytes(path, masked);

        var bundle = StreamingAssetsLoader.LoadXORBundleSync(path, 0x5A);
        Assert.NotNull(bundle);
        var names = bundle!.GetAllAssetNames();
        // The names are copied out first, then the bundle is released, so the asynchronous load
        // does not run beside a live copy of the same bundle.
        bundle.Unload(true);
        var request = StreamingAssetsLoader.LoadXORBundle(path, 0x5A)!;
        Kobalen.Testing.Patience.Await(() => request.isDone, null, "the bundle's load");
        Assert.Equal(names, request.assetBundle!.GetAllAssetNames());
        request.assetBundle.Unload(true);
        Assert.Empty(_log.Errors);
    }
}

/*
 * Checks the text, key and file ciphers by round trips and by fixed answers. The TripleDES tests
 * pass Base64 keys and IVs to DESHelper and expect Base64 back. The AssetbundleDES tests pass an
 * eight-character key and expect lower-case hex of a Base64 text. The text helpers report bad
 * input by raising, while the file helpers write a log entry and leave the target absent, so the
 * file tests capture the log. Those file tests also build application folders and therefore join
 * the global state collection.
 */
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Assets;

public class TripleDesTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the rows below can name Key and IV
    /// only while both stay const, and so must the settings they copy.
    /// </summary>
    private const string Key = CipherSettings.DefaultDesKeyValue;
    private const string IV = CipherSettings.DefaultDesIVValue;

    [Theory]
    [InlineData("")]
    [InlineData("hello kobalen")]
    [InlineData("中文 text with 表情 and \n lines")]
    [InlineData("exactly8")]
    public void Decryptor_restores_what_Encryptor_made(string text)
    {
        // The first line names the key and IV, the second lets DESHelper choose its defaults for
        // both directions. The empty row and the eight-byte row sit on the block boundary, where
        // PKCS#7 adds a whole block of padding: 8 bytes become 16.
        Assert.Equal(text, DESHelper.Decryptor(DESHelper.Encryptor(text, Key, IV), Key, IV));
        Assert.Equal(text, DESHelper.Decryptor(DESHelper.Encryptor(text)));
    }

    // Ciphertexts made with an independent TripleDES implementation (CBC, PKCS#7).
    [Theory]
    [InlineData("hello kobalen", Key, IV, "CvojWUjVdTb32qry2neLDA==")]
    [InlineData("", Key, IV, "KduNFblgo6g=")]
    [InlineData("中文 text", "S29iYWxlbjE2Qnl0ZUtleQ==", IV, "SWSF+Flacn1N3aNl3t07BA==")]
    public void Known_answers(string plain, string key, string iv, string cipher)
    {
        // Both directions are pinned because a round trip still passes when the two sides change
        // together, although ciphertext stored earlier would no longer open. The third row has a
        // 16-byte key (24 Base64 characters, two of them padding), so both TripleDES key sizes
        // must work.
        Assert.Equal(cipher, DESHelper.Encryptor(plain, key, iv));
        Assert.Equal(plain, DESHelper.Decryptor(cipher, key, iv));
    }

    [Fact]
    public void Empty_text_enciphers_to_one_block()
    {
        // PKCS#7 fills up to the next full block even when there is nothing to fill: 0 text bytes
        // plus 8 padding bytes give 8.
        var cipher = DESHelper.Encryptor("", Key, IV);
        Assert.Equal(8, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void Wrong_key_or_bad_text_raise()
    {
        var cipher = DESHelper.Encryptor("secret configuration", Key, IV);
        // A fixed wrong key: with a random one the padding comes out valid about once in 256 runs.
        const string other = "QUJDREVGR0hJSktMTU5PUFFSU1RVVldY";
        // This key is 32 Base64 characters, hence 24 bytes and of a legal size, so the failure
        // comes from deciphering and not from a key length check. ThrowsAny accepts derived
        // exceptions, while Throws on the next line wants exactly FormatException. The last case
        // decodes to 5 bytes, which is no TripleDES key size.
        Assert.ThrowsAny<Exception>(() => DESHelper.Decryptor(cipher, other, IV));
        Assert.Throws<FormatException>(() => DESHelper.Decryptor("not base64!", Key, IV));
        Assert.ThrowsAny<Exception>(() => DESHelper.Encryptor("x", "c2hvcnQ=", IV));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 2)]
    [InlineData(false, 16, 16)]
    public void Random_texts_have_the_asked_length(bool pad, int length, int expected)
    {
        // Length 1 gives an empty text whatever the padding flag is; from 2 on, these rows expect
        // as many characters as were asked for.
        var text = DESHelper.GetRandomBase64StringContent(pad, length);
        Assert.Equal(expected, text.Length);
        // The row with padding and length 1 yields an empty text, which cannot end in "=", hence
        // the guard.
        if (pad && expected > 0) Assert.EndsWith("=", text);
    }

    [Fact]
    public void Generated_keys_and_ivs_are_usable()
    {
        // Leaving out the length asks for 4 characters.
        Assert.Equal(4, DESHelper.GetRandomBase64StringContent(false).Length);
        var key = DESHelper.GetEncryptorKey();
        // 24 bytes are eight groups of three and fill 32 Base64 characters without "=". The
        // absence of "+" and "/" does not follow from the size, so the generator has to see to it.
        Assert.DoesNotContain('+', key);
        Assert.DoesNotContain('/', key);
        Assert.DoesNotContain('=', key);
        Assert.Equal(24, Convert.FromBase64String(key).Length);
        var iv = DESHelper.GetEncryptorIV();
        // 8 bytes take 12 Base64 characters including one "=", which is why the IV gets no check
        // against "=" as the key does.
        Assert.Equal(12, iv.Length);
        Assert.Equal(8, Convert.FromBase64String(iv).Length);
        Assert.Equal("round trip", DESHelper.Decryptor(DESHelper.Encryptor("round trip", key, iv), key, iv));
        Assert.Equal(16, DESHelper.GetRandomFileName().Length);
    }

    [Fact]
    public void Default_key_and_iv_have_the_cipher_forms()
    {
        // TripleDES takes 24 bytes for three keys, and the IV must be as long as the 8-byte block.
        Assert.Equal(24, Convert.FromBase64String(CipherSettings.Current.DefaultDesKey).Length);
        Assert.Equal(8, Convert.FromBase64String(CipherSettings.Current.DefaultDesIV).Length);
    }

    [Fact]
    public void Time_stamp_counts_local_wall_clock_seconds()
    {
        // Repeats the expected formula with local time and not UTC: at UTC+8 the result is 28800
        // above the Unix time of the same moment.
        static double Now() => (DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;
        var before = Now();
        var stamp = DESHelper.GetTimeStamp();
        // Whole seconds of the clock between the two reads, however long the machine took between them.
        Assert.InRange(stamp, Math.Floor(before) - 1, Now() + 1);
    }
}

public class AssetbundleDesTests
{
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("包 names and more text")]
    public void DecryptDES_restores_EncryptDES(string text)
    {
        // The key is given as plain characters here, not as Base64. The pattern's star would
        // accept an empty result too, so it is the round trip that proves the content.
        var hex = AssetbundleDES.EncryptDES(text, "k8chars!");
        Assert.True(hex.Length % 2 == 0);
        Assert.Matches("^[0-9a-f]*$", hex);
        Assert.Equal(text, AssetbundleDES.DecryptDES(hex, "k8chars!"));
    }

    [Fact]
    public void Known_answer_is_the_hex_of_the_base64_text()
    {
        // DES-CBC of "abc" with key = IV = "k8chars!" is Base64 "0SC44vmpFh8=" (independent implementation).
        var expected = Convert.ToHexStringLower(Encoding.ASCII.GetBytes("0SC44vmpFh8="));
        // Two encodings lie on top of each other: 3 text bytes pad to one 8-byte block, that makes
        // 12 Base64 characters, and each of these becomes two hex digits, 24 in all.
        Assert.Equal(expected, AssetbundleDES.EncryptDES("abc", "k8chars!"));
    }

    /// <summary>
    /// Throws compares the exact type, so a subclass such as ArgumentOutOfRangeException would fail
    /// this test.
    /// </summary>
    [Fact]
    public void Key_must_be_eight_characters() =>
        Assert.Throws<ArgumentException>(() => AssetbundleDES.EncryptDES("abc", "short"));

    [Fact]
    public void SaltMD5_of_nothing_is_the_md5_of_nothing()
    {
        // The second value is the MD5 of "abc", so the two arguments are joined in the order given
        // with nothing between them.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", AssetbundleDES.SaltMD5("", ""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AssetbundleDES.SaltMD5("a", "bc"));
    }
}

[Collection(GlobalStateCollection.Name)]
public class FileCipherTests
{
    [Fact]
    public void Files_round_trip_inside_the_data_folder()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var src = Path.Combine(folders.Persistent, "plain.json");
        var enc = Path.Combine(folders.Persistent, "cipher.txt");
        var dec = Path.Combine(folders.Persistent, "back.json");
        // UTF8Encoding(true) puts a byte order mark at the start of the file. ReadAllText drops
        // such a mark, so the comparison holds whether or not it survives the trip.
        File.WriteAllText(src, "{\"名\": 1}", new UTF8Encoding(true));
        DESHelper.EncryptorFile(src, enc, CipherSettings.DefaultDesKeyValue, CipherSettings.DefaultDesIVValue);
        DESHelper.DecryptorFile(enc, dec, CipherSettings.DefaultDesKeyValue, CipherSettings.DefaultDesIVValue);
        Assert.Equal("{\"名\": 1}", File.ReadAllText(dec));
        // Only the start of the message is compared, because the measured time after it differs
        // from run to run.
        Assert.Contains(log.Texts, t => t.StartsWith("解密文件耗时:"));
    }

    [Fact]
    public void Missing_source_is_logged_and_nothing_is_written()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var src = Path.Combine(folders.Persistent, "none.json");
        var dst = Path.Combine(folders.Persistent, "out.txt");
        // Neither call may raise: a missing source ends in one log entry per direction, each with
        // the full source path.
        DESHelper.EncryptorFile(src, dst, CipherSettings.DefaultDesKeyValue, CipherSettings.DefaultDesIVValue);
        DESHelper.DecryptorFile(src, dst, CipherSettings.DefaultDesKeyValue, CipherSettings.DefaultDesIVValue);
        Assert.Contains("加密的文件不存在：" + src, log.Errors);
        Assert.Contains("解密的文件不存在：" + src, log.Errors);
        Assert.False(File.Exists(dst));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/outside-kobalen.txt")]
    public void Paths_outside_the_client_folders_are_refused(string target)
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var src = Path.Combine(folders.Persistent, "plain.txt");
        // The source has to exist, otherwise the missing-source branch would stop the write and
        // the test would say nothing about the target path.
        File.WriteAllText(src, "x");
        // The relative row climbs one level out of the persistent folder; the rooted row is used
        // as it stands.
        var dst = Path.IsPathRooted(target) ? target : Path.Combine(folders.Persistent, target);
        DESHelper.EncryptorFile(src, dst, CipherSettings.DefaultDesKeyValue, CipherSettings.DefaultDesIVValue);
        Assert.False(File.Exists(dst));
        Assert.Contains(log.Errors, e => e.StartsWith("Refused a path"));
    }
}

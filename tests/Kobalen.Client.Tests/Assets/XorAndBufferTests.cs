/*
 * Covers the byte-level helpers of asset loading: the XOR mask and its file stream, the key read
 * from a text resource, and the shared buffer that streams are copied into. The mask tests work on
 * local arrays and a temporary file. The cached key and the buffer are static state, so their
 * tests join the global-state collection and reset or clear that state, which would otherwise
 * carry over into the next test.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Assets;

public class XorMaskTests
{
    /// <summary>
    /// The key has a bit above the low byte, which must not matter: 0x1A5 masks with 0xA5, so 0
    /// becomes 0xA5 and 1 becomes 0xA4. XOR undoes itself, so one method both masks and unmasks.
    /// The 300 bytes cover every byte value.
    /// </summary>
    [Fact]
    public void Only_the_low_byte_masks_and_twice_restores()
    {
        var plain = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var buffer = (byte[])plain.Clone();
        XORFileStream.XOR(buffer, 0x1A5);
        Assert.All(buffer.Select((b, i) => (b, i)), x => Assert.Equal((byte)(plain[x.i] ^ 0xA5), x.b));
        XORFileStream.XOR(buffer, 0x1A5);
        Assert.Equal(plain, buffer);
        var empty = Array.Empty<byte>();
        XORFileStream.XOR(empty, 0x55);
        Assert.Empty(empty);
    }

    [Fact]
    public void Stream_unmasks_only_the_bytes_it_delivers()
    {
        var path = Path.GetTempFileName();
        try
        {
            var plain = Enumerable.Range(1, 10).Select(i => (byte)i).ToArray();
            var masked = (byte[])plain.Clone();
            XORFileStream.XOR(masked, 0x3C);
            File.WriteAllBytes(path, masked);
            // The filler exposes a byte that is unmasked without having been delivered: 0xEE would
            // turn into 0xD2. The read asks for 40 bytes at offset 8 but the file has 10, so only
            // indexes 8 to 17 may change.
            var buffer = Enumerable.Repeat((byte)0xEE, 64).ToArray();
            using (var stream = new XORFileStream(path, 0x3C))
            {
                Assert.False(stream.CanWrite);
                Assert.Equal(10, stream.Read(buffer, 8, 40));
            }
            Assert.Equal(plain, buffer[8..18]);
            Assert.All(buffer[..8].Concat(buffer[18..]), b => Assert.Equal(0xEE, b));
            // Disposed at the end of the try block, so the file is closed before the finally block
            // deletes it. Unmasking must also hold after a seek: index 9 gives 10.
            using var again = new XORFileStream(path, 0x3C);
            Assert.Equal(1, again.ReadByte());
            again.Seek(9, SeekOrigin.Begin);
            Assert.Equal(10, again.ReadByte());
        }
        finally
        {
            File.Delete(path);
        }
    }
}

[Collection(GlobalStateCollection.Name)]
public class EncryptKeyConfigTests
{
    /// <summary>
    /// 7355608 splits at 1000 into 7355 and 608, giving 608 + 51485 = 52093. Below 1000 the
    /// quotient is 0 and the value comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 999)]
    [InlineData(7355608, 608 + 7355 * 7)]
    public void Transform_splits_by_the_divisor_and_scales_the_quotient(int raw, int expected) =>
        Assert.Equal(expected, CipherSettings.Current.TransformKey(raw));

    /// <summary>
    /// "2005" gives 5 + 2 * 7 = 19, with the white space around it ignored. Reading the file again
    /// would give 63 for "9000", so a second 19 proves the cache. ResetKey runs first to drop a key
    /// left by another test, and last so that this one does not stay.
    /// </summary>
    [Fact]
    public void Key_is_read_once_and_cached()
    {
        using var folders = new AppFolders();
        EncryptKeyConfig.ResetKey();
        File.WriteAllText(EncryptKeyConfig.ResourcePath, "  2005\n");
        Assert.Equal(5 + 2 * 7, EncryptKeyConfig.Instance.GetKey());
        File.WriteAllText(EncryptKeyConfig.ResourcePath, "9000");
        Assert.Equal(5 + 2 * 7, EncryptKeyConfig.Instance.GetKey());
        EncryptKeyConfig.ResetKey();
    }

    /// <summary>
    /// Null content means that the file is deleted. Both failures give key 0 and a logged error,
    /// not an exception; only the start of the message is compared, so more text may follow it.
    /// </summary>
    [Theory]
    [InlineData("not a number", "Can't parse not a number to int type.")]
    [InlineData(null, "Can't find encrypt_key.txt, pleasse check it!")]
    public void Bad_or_missing_resource_gives_zero_with_its_message(string? content, string message)
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        EncryptKeyConfig.ResetKey();
        if (content == null) File.Delete(EncryptKeyConfig.ResourcePath);
        else File.WriteAllText(EncryptKeyConfig.ResourcePath, content);
        Assert.Equal(0, EncryptKeyConfig.Instance.GetKey());
        Assert.Contains(log.Errors, e => e.StartsWith(message));
        EncryptKeyConfig.ResetKey();
    }

    /// <summary>
    /// Id 1 keeps its first key, 10; the later 30 is dropped with one logged error. The test fills
    /// an instance of its own and leaves the shared one alone.
    /// </summary>
    [Fact]
    public void Key_table_keeps_the_first_of_repeated_ids()
    {
        using var log = new LogCapture();
        var path = Path.GetTempFileName();
        File.WriteAllText(path, """[{"id": 1, "key": 10}, {"id": 2, "key": 20}, {"id": 1, "key": 30}]""");
        var config = new EncryptKeyConfig();
        config.ReadKeyTable(path);
        File.Delete(path);
        Assert.Equal(10, config.KeyTable[1]);
        Assert.Equal(20, config.KeyTable[2]);
        Assert.Single(log.Errors, e => e == "Repeating id in Encypt_key.json, which is 1,please chech it.");
    }
}

[Collection(GlobalStateCollection.Name)]
public class CacheStreamTests
{
    /// <summary>
    /// Length reports the claimed size while reading still ends with the real data, as with a
    /// source that breaks off early.
    /// </summary>
    private sealed class LyingStream(byte[] data, long claimed) : MemoryStream(data)
    {
        public override long Length => claimed;
    }

    [Fact]
    public void Empty_or_exhausted_input_gives_none_and_makes_no_buffer()
    {
        CacheStream.Clear();
        Assert.Null(CacheStream.Read(null));
        Assert.Null(CacheStream.Read(new MemoryStream()));
        var read = new MemoryStream(new byte[5]);
        read.Position = 5;
        Assert.Null(CacheStream.Read(read));
        CacheStream.Clear();
    }

    /// <summary>
    /// Both reads return the same stream object, so a result is valid only until the next Read
    /// overwrites it. Position must be back at 0 for the caller to read from the start.
    /// </summary>
    [Fact]
    public void Buffer_is_reused_and_grows_to_the_longest_input()
    {
        var small = new byte[100 * 1024];
        var large = new byte[3 * 1024 * 1024];
        new Random(1).NextBytes(large);
        var first = CacheStream.Read(new MemoryStream(small))!;
        Assert.Equal(small.Length, first.Length);
        Assert.True(first.Capacity >= CacheStream.BufferBytes);
        var second = CacheStream.Read(new MemoryStream(large))!;
        Assert.Same(first, second);
        Assert.Equal(large.Length, second.Length);
        Assert.Equal(0, second.Position);
        Assert.Equal(large, second.ToArray());
        Assert.False(CacheStream.IsBusy);
        CacheStream.Clear();
        // Clearing again with nothing left to clear must not throw.
        CacheStream.Clear();
    }

    /// <summary>
    /// Ten bytes arrive where 20 were claimed. The partial data is withheld, and the busy flag must
    /// be down again so that a failure does not leave the buffer marked as in use.
    /// </summary>
    [Fact]
    public void Short_read_is_logged_and_returns_nothing()
    {
        using var log = new LogCapture();
        Assert.Null(CacheStream.Read(new LyingStream(new byte[10], 20)));
        Assert.Contains("读取到的长度10,数据流总长度20,二者不一致!!", log.Errors);
        Assert.False(CacheStream.IsBusy);
        CacheStream.Clear();
    }
}

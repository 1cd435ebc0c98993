using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One reusable in-memory buffer for reading whole streams (file hashing of the hot update).</summary>
public static class CacheStream
{
    public const int BufferBytes = 1048576;

    private static MemoryStream? s_stream;

    /// <summary>True while <see cref="Read"/> is filling the buffer.</summary>
    public static bool IsBusy { get; private set; }

    /// <summary>The shared buffer, made on first use.</summary>
    public static MemoryStream Stream
    {
        get
        {
            if (IsBusy) Debug.LogError("Stream is busy!!");
            return s_stream ??= new MemoryStream(BufferBytes);
        }
    }

    public static void Clear()
    {
        s_stream?.Dispose();
        s_stream = null;
    }

    /// <summary>
    /// Copies the rest of the input into the buffer and returns it at position 0; none for a missing or
    /// exhausted input, or when the input ends early (a short read is logged and nothing is returned).
    /// The next call overwrites the contents.
    /// </summary>
    public static MemoryStream? Read(Stream? input)
    {
        if (input == null || input.Position >= input.Length) return null;
        try
        {
            var buffer = Stream;
            buffer.Position = 0;
            IsBusy = true;
            var length = (int)input.Length;
            buffer.SetLength(length);
            var read = input.ReadAtLeast(buffer.GetBuffer().AsSpan(0, length), length, throwOnEndOfStream: false);
            if (read != length)
            {
                Debug.LogError(string.Format("读取到的长度{0},数据流总长度{1},二者不一致!!", read, length));
                buffer.SetLength(0);
                return null;
            }
            buffer.Position = 0;
            return buffer;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        finally
        {
            IsBusy = false;
        }
    }
}

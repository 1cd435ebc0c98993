using System.Text;

namespace Kobalen.Engine;

/// <summary>Raw bytes with a UTF-8 view (scripts, configuration tables, JSON, binary blobs).</summary>
public sealed class TextAsset : Asset
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes) => _bytes = bytes;

    public TextAsset(string text)
    {
        _text = text;
        _bytes = new UTF8Encoding(false).GetBytes(text);
    }

    public byte[] bytes => _bytes;

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is skipped).</summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));

    protected override void ReleaseData()
    {
        _bytes = [];
        _text = string.Empty;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] data) =>
        data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? data.AsSpan(3) : data;
}

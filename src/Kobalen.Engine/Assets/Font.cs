namespace Kobalen.Engine;

/// <summary>A TrueType or OpenType font kept as its file bytes; the backend rasterises it.</summary>
public sealed class Font : Asset
{
    private byte[] _data;

    public Font(byte[] data) => _data = data;

    public byte[] data => _data;

    protected override void ReleaseData() => _data = [];
}

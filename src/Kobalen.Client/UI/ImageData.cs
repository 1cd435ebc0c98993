namespace Kobalen.Client.UI;

/// <summary>A sprite request: the UI configuration type and the row id.</summary>
public sealed class ImageData
{
    public int type;
    public int id;

    public ImageData(int type, int id)
    {
        this.type = type;
        this.id = id;
    }

    public bool Is(int otherType, int otherId) => type == otherType && id == otherId;
}

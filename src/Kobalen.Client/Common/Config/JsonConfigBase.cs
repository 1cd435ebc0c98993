using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Base of every configuration record filled from one JSON document.</summary>
public class JsonConfigBase
{
    /// <summary>Called after a successful <see cref="Load{T}(byte[])"/> with the parsed bytes.</summary>
    protected virtual void KeepRawText(byte[] bytes)
    {
    }

    /// <summary>Reads the bytes as T and parses them; any error is logged and gives false.</summary>
    public virtual bool Load<T>(byte[] bytes)
    {
        try
        {
            var root = JsonManager.Deserialize<T>(bytes);
            Parse(root);
            KeepRawText(bytes);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Reads a file as T and parses it; an unreadable file still parses (with none) and gives true.</summary>
    public virtual bool Load<T>(string path)
    {
        var root = JsonManager.DeserializeFile<T>(path);
        try
        {
            Parse(root);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Receives the document read as T, or none.</summary>
    protected virtual void Parse<T>(T? root)
    {
    }
}

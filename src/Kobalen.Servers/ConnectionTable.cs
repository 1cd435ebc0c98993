namespace Kobalen.Servers;

/// <summary>The open connections of one server: at most <c>capacity</c> of them, and which have gone quiet.</summary>
internal sealed class ConnectionTable(int capacity)
{
    private readonly HashSet<ServerConnection> _open = new();

    public int Count
    {
        get { lock (_open) return _open.Count; }
    }

    /// <summary>Adds a connection; false when the table is full.</summary>
    public bool TryAdd(ServerConnection connection)
    {
        lock (_open)
        {
            if (_open.Count >= capacity) return false;
            _open.Add(connection);
            return true;
        }
    }

    public void Remove(ServerConnection connection)
    {
        lock (_open) _open.Remove(connection);
    }

    public ServerConnection[] All()
    {
        lock (_open) return _open.ToArray();
    }

    /// <summary>The connections whose last frame (or accept) came before <paramref name="since"/>.</summary>
    public List<ServerConnection> QuietSince(long since)
    {
        lock (_open) return _open.Where(c => c.LastFrame < since).ToList();
    }
}

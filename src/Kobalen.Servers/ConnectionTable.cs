namespace Kobalen.Servers;

/// <summary>
/// The open connections of one server: at most <c>capacity</c> of them and no more than the process's
/// <see cref="ConnectionBudget"/> allows, and which of them have gone quiet.
/// </summary>
internal sealed class ConnectionTable(int capacity)
{
    private readonly HashSet<ServerConnection> _open = new();

    public int Capacity => capacity;

    public int Count
    {
        get { lock (_open) return _open.Count; }
    }

    /// <summary>Adds a connection; false when the table is full or the process's budget is used up.</summary>
    public bool TryAdd(ServerConnection connection)
    {
        lock (_open)
        {
            if (_open.Count >= capacity || !ConnectionBudget.TryTake()) return false;
            _open.Add(connection);
            return true;
        }
    }

    public void Remove(ServerConnection connection)
    {
        lock (_open)
        {
            if (_open.Remove(connection)) ConnectionBudget.Give();
        }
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

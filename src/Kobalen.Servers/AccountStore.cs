using System.Security.Cryptography;
using System.Text;

namespace Kobalen.Servers;

/// <summary>The login server's accounts, in memory. Passwords are kept only as salted PBKDF2 hashes.</summary>
public sealed class AccountStore
{
    private const int Iterations = 10_000;
    private const int HashBytes = 32;

    private readonly Dictionary<string, Entry> _accounts = new(StringComparer.Ordinal);
    private ulong _nextAccid = 10001;

    public AccountStore(IEnumerable<KeyValuePair<string, string>> initial)
    {
        foreach (var (account, password) in initial) Add(account, password);
    }

    public int Count => _accounts.Count;

    public bool Exists(string account) => _accounts.ContainsKey(account);

    public ulong Add(string account, string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var entry = new Entry(_nextAccid++, salt, Hash(password, salt));
        _accounts.Add(account, entry);
        return entry.Accid;
    }

    /// <summary>The account id when the account exists and the password matches.</summary>
    public ulong? Verify(string account, string password)
    {
        if (!_accounts.TryGetValue(account, out var entry)) return null;
        return CryptographicOperations.FixedTimeEquals(Hash(password, entry.Salt), entry.Hash) ? entry.Accid : null;
    }

    private static byte[] Hash(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);

    private sealed record Entry(ulong Accid, byte[] Salt, byte[] Hash);
}

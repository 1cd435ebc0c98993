using System.Security.Cryptography;
using System.Text;

namespace Kobalen.Servers;

/// <summary>
/// The login server's accounts, in memory. Passwords are kept only as salted PBKDF2 hashes. The accounts given at
/// the start are kept for good; a registered one can be forgotten, the one used least recently first.
/// </summary>
public sealed class AccountStore
{
    private const int Iterations = 10_000;
    private const int HashBytes = 32;

    private readonly Dictionary<string, Entry> _accounts = new(StringComparer.Ordinal);
    private ulong _nextAccid = 10001;
    private long _uses;

    public AccountStore(IEnumerable<KeyValuePair<string, string>> initial)
    {
        foreach (var (account, password) in initial) Add(account, password).Kept = true;
    }

    public int Count => _accounts.Count;

    public bool Exists(string account) => _accounts.ContainsKey(account);

    /// <summary>Registers an account; returns its new account id.</summary>
    public ulong Register(string account, string password) => Add(account, password).Accid;

    /// <summary>The account id when the account exists and the password matches; the account counts as used then.</summary>
    public ulong? Verify(string account, string password)
    {
        if (!_accounts.TryGetValue(account, out var entry)) return null;
        if (!CryptographicOperations.FixedTimeEquals(Hash(password, entry.Salt), entry.Hash)) return null;
        entry.LastUse = ++_uses;
        return entry.Accid;
    }

    /// <summary>
    /// Forgets the registered account used least recently, passing over those <paramref name="inUse"/> names;
    /// returns its account id, or null when every account is kept or in use.
    /// </summary>
    public ulong? ForgetLeastRecent(Func<ulong, bool> inUse)
    {
        var oldest = _accounts.Values.Where(a => !a.Kept && !inUse(a.Accid)).MinBy(a => a.LastUse);
        if (oldest is null) return null;
        _accounts.Remove(oldest.Account);
        return oldest.Accid;
    }

    private Entry Add(string account, string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var entry = new Entry(account, _nextAccid++, salt, Hash(password, salt)) { LastUse = ++_uses };
        _accounts.Add(account, entry);
        return entry;
    }

    private static byte[] Hash(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);

    private sealed record Entry(string Account, ulong Accid, byte[] Salt, byte[] Hash)
    {
        public bool Kept { get; set; }

        public long LastUse { get; set; }
    }
}

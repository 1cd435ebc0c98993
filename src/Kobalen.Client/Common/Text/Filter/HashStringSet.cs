namespace Kobalen.Client.Common;

/// <summary>
/// A set of strings with ordinal equality that can test a substring of a text without building it. Chains of
/// entries hang from prime-sized buckets; freed entries are reused before the set grows.
/// </summary>
public sealed class HashStringSet
{
    public struct Entry
    {
        public int hashCode;
        public string? value;
        public int next;
    }

    private int[]? _buckets;
    private int _count;
    private int _freeList = -1;
    private int _lastIndex;
    private Entry[]? _entries;
    private ulong _fastModMultiplier;

    public int Count => _count;

    /// <summary>The number of entry slots (0 before the first add).</summary>
    public int Capacity => _entries?.Length ?? 0;

    public bool Add(string s)
    {
        if (_buckets is null) Allocate(PrimeHelper.GetPrime(0));
        int hash = Hash(s, 0, s.Length);
        int bucket = Bucket(hash);
        if (Find(s, 0, s.Length, hash, bucket) >= 0) return false;
        int index;
        if (_freeList >= 0)
        {
            index = _freeList;
            _freeList = _entries![index].next;
        }
        else
        {
            if (_lastIndex == _entries!.Length)
            {
                Resize();
                bucket = Bucket(hash);
            }
            index = _lastIndex++;
        }
        _entries![index] = new Entry { hashCode = hash, value = s, next = _buckets![bucket] - 1 };
        _buckets[bucket] = index + 1;
        _count++;
        return true;
    }

    public bool Contains(string s) => Contains(s, 0, s.Length);

    /// <summary>Whether the <paramref name="length"/> characters of <paramref name="text"/> at <paramref name="start"/> are stored.</summary>
    public bool Contains(string text, int start, int length)
    {
        if (_buckets is null) return false;
        return Contains(text, start, length, Hash(text, start, length));
    }

    /// <summary>
    /// Whether the substring is stored, given its <see cref="Hash"/>, for a caller that sums the hash as it reads
    /// the characters.
    /// </summary>
    public bool Contains(string text, int start, int length, int hash) =>
        _buckets is not null && Find(text, start, length, hash, Bucket(hash)) >= 0;

    public bool Remove(string s)
    {
        if (_buckets is null) return false;
        int hash = Hash(s, 0, s.Length);
        int bucket = Bucket(hash);
        int previous = -1;
        for (int i = _buckets[bucket] - 1; i >= 0; previous = i, i = _entries![i].next)
        {
            ref var entry = ref _entries![i];
            if (entry.hashCode != hash || !string.Equals(entry.value, s, StringComparison.Ordinal)) continue;
            if (previous < 0) _buckets[bucket] = entry.next + 1;
            else _entries[previous].next = entry.next;
            entry.hashCode = -1;
            entry.value = null;
            entry.next = _freeList;
            _count--;
            if (_count == 0)
            {
                _freeList = -1;
                _lastIndex = 0;
            }
            else
            {
                _freeList = i;
            }
            return true;
        }
        return false;
    }

    /// <summary>Removes every string; the capacity stays.</summary>
    public void Clear()
    {
        if (_lastIndex <= 0) return;
        Array.Clear(_entries!, 0, _lastIndex);
        Array.Clear(_buckets!);
        _lastIndex = 0;
        _count = 0;
        _freeList = -1;
    }

    /// <summary>The sum of the characters times powers of 31, in 32-bit wrap-around, without its sign bit.</summary>
    public static int Hash(string text, int start, int length)
    {
        int h = 0, end = start + length, i = start;
        unchecked
        {
            for (; i + 1 < end; i += 2) h = h * 961 + text[i] * 31 + text[i + 1];
            if (i < end) h = h * 31 + text[i];
        }
        return h & 0x7FFFFFFF;
    }

    private int Find(string text, int start, int length, int hash, int bucket)
    {
        var span = text.AsSpan(start, length);
        for (int i = _buckets![bucket] - 1; i >= 0; i = _entries![i].next)
        {
            ref var entry = ref _entries![i];
            if (entry.hashCode == hash && entry.value is { } value && span.SequenceEqual(value)) return i;
        }
        return -1;
    }

    /// <summary>
    /// The bucket of a hash: the hash modulo the bucket count, by a multiplication with a factor computed once per
    /// size instead of a division (exact for 32-bit values and divisors).
    /// </summary>
    private int Bucket(int hash) =>
        (int)(((((_fastModMultiplier * (uint)hash) >> 32) + 1) * (uint)_buckets!.Length) >> 32);

    private void Allocate(int capacity)
    {
        _buckets = new int[capacity];
        _entries = new Entry[capacity];
        _fastModMultiplier = ulong.MaxValue / (uint)capacity + 1;
    }

    private void Resize()
    {
        int capacity = PrimeHelper.GetPrime(_count > int.MaxValue / 2 ? _count : 2 * _count);
        var grown = new Entry[capacity];
        Array.Copy(_entries!, grown, _lastIndex);
        _buckets = new int[capacity];
        _entries = grown;
        _fastModMultiplier = ulong.MaxValue / (uint)capacity + 1;
        for (int i = 0; i < _lastIndex; i++)
        {
            int bucket = Bucket(_entries[i].hashCode);
            _entries[i].next = _buckets[bucket] - 1;
            _buckets[bucket] = i + 1;
        }
    }
}

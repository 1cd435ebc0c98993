/*
 * Sizes the bucket and entry arrays of HashStringSet, which asks for 0 at its first add and for
 * twice its count when full: 3 entries ask for 6 and get 7.
 */
namespace Kobalen.Client.Common;

/// <summary>Capacities for <see cref="HashStringSet"/>: primes from a table, then found by trial division.</summary>
public static class PrimeHelper
{
    /// <summary>
    /// Must stay in ascending order, because GetPrime returns the first entry that is large enough.
    /// </summary>
    private static readonly int[] s_primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919, 1103, 1327,
        1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591, 17519, 21023, 25229, 30293, 36353,
        43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437, 187751, 225307, 270371, 324449, 389357, 467237, 560689,
        672827, 807403, 968897, 1162687, 1395263, 1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471,
        7199369,
    ];

    /// <summary>The capacity to use for at least <paramref name="min"/> elements.</summary>
    public static int GetPrime(int min)
    {
        foreach (var prime in s_primes)
            if (prime >= min) return prime;
        // Reached only when min exceeds 7199369; min | 1 makes the start odd, so steps of 2 skip
        // even numbers.
        for (int candidate = min | 1; candidate < int.MaxValue; candidate += 2)
            if (IsPrime(candidate)) return candidate;
        return min;
    }

    public static bool IsPrime(int n)
    {
        if ((n & 1) == 0) return n == 2;
        // A composite number has a divisor no greater than its square root.
        int limit = (int)Math.Sqrt(n);
        for (int d = 3; d <= limit; d += 2)
            if (n % d == 0) return false;
        return true;
    }
}

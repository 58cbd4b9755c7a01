namespace Snowdrift.Platform.Serialization;

/// <summary>
/// The sizes that the platform's generic list and dictionary reach by successive adds from
/// empty, which the object-graph format stores. Pure and thread-safe.
/// </summary>
public static class CollectionGrowth
{
    // The dictionary's table of bucket counts; past its end the next prime is computed.
    private static readonly int[] s_primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    private const int MaxPrimeArrayLength = 0x7FFFFFC3;
    private const int HashPrime = 101;
    private const int DefaultListCapacity = 4;

    /// <summary>
    /// The bucket count ("HashSize") of a dictionary created without a capacity after
    /// <paramref name="count"/> adds: 0 for none, then 3, 7, 17, 37, 89, 197, 431, ...
    /// </summary>
    public static int DictionaryHashSizeAfterAdds(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }
        int size = GetPrime(0);
        while (count > size)
        {
            size = ExpandPrime(size);
        }
        return size;
    }

    /// <summary>
    /// The backing-array length of a list created without a capacity after
    /// <paramref name="count"/> adds: 0 for none, then 4, 8, 16, ...
    /// </summary>
    public static int ListCapacityAfterAdds(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }
        int capacity = DefaultListCapacity;
        while (capacity < count)
        {
            capacity = (int)Math.Min(2L * capacity, Array.MaxLength);
        }
        return capacity;
    }

    private static int GetPrime(int min)
    {
        foreach (int prime in s_primes)
        {
            if (prime >= min)
            {
                return prime;
            }
        }
        for (int candidate = min | 1; candidate < int.MaxValue; candidate += 2)
        {
            if (IsPrime(candidate) && (candidate - 1) % HashPrime != 0)
            {
                return candidate;
            }
        }
        return min;
    }

    private static int ExpandPrime(int oldSize)
    {
        int newSize = 2 * oldSize;
        if ((uint)newSize > MaxPrimeArrayLength && MaxPrimeArrayLength > oldSize)
        {
            return MaxPrimeArrayLength;
        }
        return GetPrime(newSize);
    }

    private static bool IsPrime(int candidate)
    {
        if ((candidate & 1) == 0)
        {
            return candidate == 2;
        }
        int limit = (int)Math.Sqrt(candidate);
        for (int divisor = 3; divisor <= limit; divisor += 2)
        {
            if (candidate % divisor == 0)
            {
                return false;
            }
        }
        return true;
    }
}

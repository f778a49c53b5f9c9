namespace TopBins.Platform;

/// <summary>
/// The seeded generator behind <see cref="EngineRandom"/>: the same numbers as a <see cref="Random"/>
/// made with a seed (the subtractive generator), held by hand so that its position can be moved
/// to any draw in a few hundred thousand operations instead of replaying every draw. Its samples
/// are x[n] = x[n-55] - x[n-34] modulo 2^31 - 1 (a prime), so x[n] is a fixed mix of the 55 values
/// the seed leaves, read from t^n modulo that recurrence's polynomial.
/// </summary>
public sealed class SeededSequence
{
    private const int Modulus = int.MaxValue;
    private const int Lags = 55;
    private const int ShortLag = 34;

    // Slot 0 unused, as the generator's own table: slot k holds the newest sample written there.
    private readonly int[] _table = new int[Lags + 1];
    private int _next;
    private int _nextLagged = 21;

    public SeededSequence(int seed) : this(seed, 0) { }

    /// <summary>The sequence of <paramref name="seed"/> as it stands after <paramref name="draws"/> samples.</summary>
    public SeededSequence(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        _table[Lags] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < Lags; i++)
        {
            if ((ii += 21) >= Lags) ii -= Lags;
            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Modulus;
            mj = _table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < Lags + 1; i++)
            {
                int n = i + 30;
                if (n >= Lags) n -= Lags;
                _table[i] -= _table[1 + n];
                if (_table[i] < 0) _table[i] += Modulus;
            }
        }
        if (draws > 0) Skip(draws);
    }

    /// <summary>One sample in [0, 2^31 - 1).</summary>
    public int Sample()
    {
        int next = _next, lagged = _nextLagged;
        if (++next >= Lags + 1) next = 1;
        if (++lagged >= Lags + 1) lagged = 1;
        int value = _table[next] - _table[lagged];
        if (value == Modulus) value--;
        if (value < 0) value += Modulus;
        _table[next] = value;
        _next = next;
        _nextLagged = lagged;
        return value;
    }

    /// <summary>In [0, max), from one sample, as <see cref="Random.Next(int)"/>.</summary>
    public int Next(int max) => (int)(Sample() * (1.0 / Modulus) * max);

    /// <summary>In [min, max), as <see cref="Random.Next(int, int)"/>: one sample, or two for a range wider than int.MaxValue.</summary>
    public int Next(int min, int max)
    {
        long range = (long)max - min;
        if (range <= int.MaxValue) return (int)(Sample() * (1.0 / Modulus) * range) + min;
        int result = Sample();
        if (Sample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return (int)((long)(d * range) + min);
    }

    // Fresh from the seed the table holds x[-54..0] (x[m] in slot m + 55), and after n samples the
    // newest 55, x[n-54..n], each in slot ((m - 1) mod 55) + 1. Index y[i] = x[i - 54], so the
    // seed's table is y[0..54] and y[i] = y[i-55] - y[i-34]: its polynomial is t^55 + t^21 - 1.
    private void Skip(long draws)
    {
        var start = new long[Lags];
        for (int i = 0; i < Lags; i++) start[i] = _table[i + 1];
        // t^draws is the mix giving y[draws] = x[draws - 54], the oldest value the table keeps.
        long[] mix = PowerOfT(draws);
        for (int k = 0; k < Lags; k++)
        {
            long m = draws - 54 + k;
            long value = 0;
            for (int j = 0; j < Lags; j++) value = (value + mix[j] * start[j]) % Modulus;
            _table[(int)(((m - 1) % Lags + Lags) % Lags) + 1] = (int)value;
            mix = TimesT(mix);
        }
        _next = (int)((draws - 1) % Lags) + 1;
        _nextLagged = (int)((draws + 20) % Lags) + 1;
    }

    // Polynomials of degree below 55 modulo t^55 + t^21 - 1, coefficients modulo 2^31 - 1.
    private static long[] TimesT(long[] a)
    {
        var r = new long[Lags];
        long top = a[Lags - 1];
        for (int i = Lags - 1; i > 0; i--) r[i] = a[i - 1];
        // t^55 = 1 - t^21
        r[0] = top;
        r[Lags - ShortLag] = (r[Lags - ShortLag] - top + Modulus) % Modulus;
        return r;
    }

    private static long[] Times(long[] a, long[] b)
    {
        var product = new long[2 * Lags - 1];
        for (int i = 0; i < Lags; i++)
        {
            if (a[i] == 0) continue;
            for (int j = 0; j < Lags; j++) product[i + j] = (product[i + j] + a[i] * b[j]) % Modulus;
        }
        // Fold the high terms down: t^k = t^(k-55) - t^(k-34).
        for (int k = 2 * Lags - 2; k >= Lags; k--)
        {
            long c = product[k];
            if (c == 0) continue;
            product[k] = 0;
            product[k - Lags] = (product[k - Lags] + c) % Modulus;
            product[k - ShortLag] = (product[k - ShortLag] - c + Modulus) % Modulus;
        }
        var r = new long[Lags];
        Array.Copy(product, r, Lags);
        return r;
    }

    private static long[] PowerOfT(long n)
    {
        var result = new long[Lags];
        result[0] = 1;
        var power = new long[Lags];
        power[1] = 1;
        while (n > 0)
        {
            if ((n & 1) != 0) result = Times(result, power);
            n >>= 1;
            if (n > 0) power = Times(power, power);
        }
        return result;
    }
}

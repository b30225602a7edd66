namespace Quillet.Core;

/// <summary>
/// The game's one seedable generator. Boards travel between players as seed codes, so this
/// algorithm is part of the data format and must never change.
/// <para>
/// Algorithm (fixed): xoshiro128** over four 32-bit words.
/// Reseeding from a signed 32-bit seed s: z = (uint)s; four times z += 0x9E3779B9, then
/// m = z; m = (m ^ (m >> 16)) * 0x21F0AAAD; m = (m ^ (m >> 15)) * 0x735A2D97; m ^= m >> 15;
/// the four results are the state words s0..s3 in order (the state can never be all zero,
/// since this mix is a bijection of distinct inputs).
/// Next 32-bit output: r = rotl(s1 * 5, 7) * 9; t = s1 &lt;&lt; 9; s2 ^= s0; s3 ^= s1; s1 ^= s2;
/// s0 ^= s3; s2 ^= t; s3 = rotl(s3, 11).
/// Range [min, max) with n = max - min (as unsigned) &gt; 0: Lemire's multiply-shift with
/// rejection: m = r * n (64-bit); if (uint)m &lt; n, reject while (uint)m &lt; (2^32 - n) mod n,
/// drawing a fresh r each time; the result is min + (m &gt;&gt; 32). max &lt;= min gives min and draws nothing.
/// </para>
/// Used on the main thread only, like the rest of the game state.
/// </summary>
public sealed class GameRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>The instance shared by boards, multipliers, letter rotations and seed codes.</summary>
    public static GameRandom Shared { get; } = new(0);

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        uint z = unchecked((uint)seed);
        s0 = Mix(z += 0x9E3779B9u);
        s1 = Mix(z += 0x9E3779B9u);
        s2 = Mix(z += 0x9E3779B9u);
        s3 = Mix(z + 0x9E3779B9u);
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint n = unchecked((uint)(max - min));
        ulong m = (ulong)NextUInt() * n;
        uint low = unchecked((uint)m);
        if (low < n)
        {
            uint threshold = unchecked(0u - n) % n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = unchecked((uint)m);
            }
        }

        return unchecked(min + (int)(uint)(m >> 32));
    }

    private static uint Mix(uint z)
    {
        z = (z ^ (z >> 16)) * 0x21F0AAADu;
        z = (z ^ (z >> 15)) * 0x735A2D97u;
        return z ^ (z >> 15);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}

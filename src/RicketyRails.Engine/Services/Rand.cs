/*
 * Produces the engine's repeatable pseudo-random numbers. A seed is mixed into four state words,
 * each draw advances them, and the integer, fraction, range and vector results are all derived
 * from those draws. The static class holds no state and forwards to the current host's generator,
 * so a host must be running, and its callers share one sequence in which the order of calls
 * matters.
 */
using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>A seeded generator (xoshiro128**): the same seed gives the same sequence on every machine.</summary>
public sealed class RandomState
{
    uint _s0, _s1, _s2, _s3;

    public RandomState(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads the seed over the state.
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        // An all-zero state would stay zero through every xor, shift and rotate, so one bit is
        // forced on.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static uint Mix(ref uint x)
    {
        // Advances the caller's x as well, which is why four calls in a row give different words.
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>0..1 inclusive of both ends.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // Subtracting as long keeps wide ranges from overflowing int. With min -2 and max 3 the
        // span is 5, so a draw of 7 gives -2 + 2 = 0.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>Class-wide face of the running host's random generator.</summary>
public static class Rand
{
    static RandomState S => GameHost.Require().Random;

    public static int Range(int min, int max) => S.Range(min, max);
    public static float Range(float min, float max) => S.Range(min, max);
    public static float value => S.Value();

    public static Vector3 insideUnitSphere
    {
        get
        {
            var s = S;
            while (true)
            {
                // Points in the cube but outside the sphere are redrawn, so one read uses three
                // draws or a larger multiple of three.
                var v = new Vector3(s.Range(-1f, 1f), s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                // Vectors of length 0.01 or less are redrawn, because normalizing one near zero
                // gives no dependable direction.
                if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var s = S;
            while (true)
            {
                var v = new Vector2(s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

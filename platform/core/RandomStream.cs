namespace Checkpoint.Platform.Core;

/// <summary>
/// A small stream of random numbers of its own (xorshift32): the same start gives the same numbers
/// on every run and machine, and drawing from it leaves every other stream alone. A value type: keep
/// it in a field or a local and draw through that.
/// </summary>
public struct RandomStream
{
    private uint _state;

    /// <summary>Starts from <paramref name="state"/> (0, which would give only zeros, starts from a fixed other value).</summary>
    public RandomStream(uint state) => _state = state == 0 ? 0x9E3779B9u : state;

    /// <summary>The next 32 random bits.</summary>
    public uint NextBits()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>The next number from 0 up to (not including) 1, in steps of 2^-24.</summary>
    public float Next() => (NextBits() >> 8) * (1f / 16777216f);
}

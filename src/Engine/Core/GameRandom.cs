namespace AlienBox.Engine;

/// <summary>The one seeded random source (xorshift64*): the same seed gives the same game.</summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reset(seed);

    public void Reset(int seed)
    {
        _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
        for (int i = 0; i < 4; i++) Next();
    }

    public ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>An integer in [min, max); max itself is never drawn. An empty range gives min.</summary>
    public int Between(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    /// <summary>A float in the closed range [min, max].</summary>
    public float Between(float min, float max) => min + (max - min) * Value;
}

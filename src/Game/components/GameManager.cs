using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Holds the code of the three-dial lock, which the first clue card shows. One instance per running
/// game, made on first use and kept for the rest of the run; nothing changes it.
/// </summary>
public sealed class GameManager
{
    private static readonly WorldSlot<GameManager> instance = new();

    public readonly int symbol1IndexCM2 = 4;
    public readonly int symbol2IndexCM2 = 6;
    public readonly int symbol3IndexCM2 = 5;

    private GameManager() { }

    public static GameManager Instance
    {
        get
        {
            var g = instance.Value;
            if (g != null) return g;
            g = new GameManager();
            instance.Value = g;
            return g;
        }
    }
}

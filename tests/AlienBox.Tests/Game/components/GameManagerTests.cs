/*
 * Checks that GameManager.Instance gives one object throughout a TestWorld and a different one in
 * the next, with the code 4, 6, 5.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

public class GameManagerTests
{
    [Fact]
    public void One_code_holder_per_running_game_holding_4_6_5()
    {
        // Declared outside the using blocks so that holders from both worlds can be compared
        // afterwards.
        GameManager first, again, other;
        using (var a = new TestWorld())
        {
            first = GameManager.Instance;
            again = GameManager.Instance;
        }
        using (var b = new TestWorld()) other = GameManager.Instance;
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal((4, 6, 5), (first.symbol1IndexCM2, first.symbol2IndexCM2, first.symbol3IndexCM2));
    }
}

/*
 * Checks that a WorldSlot's value belongs to the current world: the slots are made before either
 * TestWorld and outlive both, yet what the first world stored is not seen in the second.
 */
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class WorldSlotTests
{
    private sealed class First { }
    private sealed class Second { }

    [Fact]
    public void Slots_of_different_types_keep_their_own_values_and_each_world_its_own()
    {
        var first = new WorldSlot<First>();
        var second = new WorldSlot<Second>();
        var a = new First();
        using (new TestWorld())
        {
            first.Value = a;
            second.Value = new Second();
            Assert.Same(a, first.Value);
            Assert.NotNull(second.Value);
            Assert.Null(new WorldSlot<First>().Value); // a second slot of one type is a place of its own
        }
        using (new TestWorld())
        {
            // The same slot objects as above, now read in a new world.
            Assert.Null(first.Value);
            Assert.Null(second.Value);
        }
    }
}

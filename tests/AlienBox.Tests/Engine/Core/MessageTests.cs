/*
 * Checks how SceneObject.Send calls a component's method by its name. The tests attach a Receiver,
 * or a Derived, to an object in a fresh TestWorld and send to it. Operations that succeed add a
 * mark to Got, so comparing that list checks which ran, in what order and with what argument. A
 * failure shows up in the world's fault count and log instead.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class MessageTests
{
    private class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Plain() => Got.Add("plain");
        public void Number(int n) => Got.Add("int " + n);
        /// <summary>
        /// The invariant culture keeps 0.5f as "0.5" on a machine whose decimal sign is a comma.
        /// </summary>
        public void Amount(float f) => Got.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Named(string s) => Got.Add("text " + s);
        public void At(Transform t) => Got.Add("at " + t.Object.Name);
        public int Counted() { Got.Add("counted"); return 3; }
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A message operation: the message bus finds it on the component instance, by name")]
        public void Fail() => throw new InvalidOperationException("broken on purpose");
        public virtual void Turn() => Got.Add("base turn");
    }

    private sealed class Derived : Receiver
    {
        public override void Turn() => Got.Add("derived turn");
    }

    [Fact]
    public void A_message_reaches_each_shape_of_operation_with_its_argument_converted()
    {
        using var t = new TestWorld();
        var g = new SceneObject("Target");
        // Derived declares only Turn, so the other sends also prove that inherited public methods
        // are found.
        var r = g.Add<Derived>();
        g.Send("Plain");
        g.Send("Number", 4);
        g.Send("Amount", 2);       // a whole number reaches a float operation
        g.Send("Amount", 0.5f);
        g.Send("Named", "hi");
        g.Send("At", g);           // an object reaches an operation on its transform
        g.Send("Counted");         // a value returned is dropped
        g.Send("Turn");            // the override runs
        Assert.Equal(new[] { "plain", "int 4", "float 2", "float 0.5", "text hi", "at Target", "counted", "derived turn" }, r.Got);
    }

    [Fact]
    public void A_failing_operation_is_reported_with_its_own_exception_and_the_game_goes_on()
    {
        using var t = new TestWorld();
        var g = new SceneObject("Target");
        var r = g.Add<Receiver>();
        g.Send("Fail");
        g.Send("Plain");
        Assert.Equal(1, t.World.FaultCount);
        // The text must name the exception thrown by the operation itself, not a
        // TargetInvocationException such as reflection wraps around it.
        Assert.Contains(t.Log, l => l.Contains("Receiver.Fail failed: InvalidOperationException: broken on purpose", StringComparison.Ordinal));
        Assert.Equal(new[] { "plain" }, r.Got);
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.UI;

// the tests' namespace AlienBox.Tests.Engine.Input would otherwise hide the engine's Input
using Input = AlienBox.Engine.Input;

/// <summary>Records the messages a button or a gesture sends.</summary>
internal sealed class UiMessages : Behaviour
{
    public readonly List<string> Calls = new();
    public void Press() => Calls.Add("Press");
    public void Pick(int n) => Calls.Add("Pick " + n);
    public void OnSwipDown() => Calls.Add("down at " + Input.PointerPosition.Y);
    public void OnSwipUp() => Calls.Add("up");
    public void OnSwipLeft() => Calls.Add("left");
    public void OnSwipRight() => Calls.Add("right");
    public void Close() { Calls.Add("Close"); Object.Hide(); }
}

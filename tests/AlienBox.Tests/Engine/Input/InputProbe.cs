using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Input;

// the tests' namespace AlienBox.Tests.Engine.Input would otherwise hide the engine's Input
using Input = AlienBox.Engine.Input;

/// <summary>What the game saw of the pointer in each frame, recorded from its frame operation.</summary>
internal sealed class InputProbe : Behaviour
{
    public readonly List<Seen> Frames = new();

    public readonly record struct Seen(bool Down, bool Held, bool Up, Vector2 Pos, float AxisX, Touch[] Touches)
    {
        public string Edges => (Down ? "D" : "-") + (Held ? "H" : "-") + (Up ? "U" : "-");
        public string Phases => string.Join(" ", Array.ConvertAll(Touches, t => $"{t.FingerId}{t.Phase.ToString()[0]}"));
    }

    protected internal override void OnFrame()
    {
        var touches = new Touch[Input.TouchCount];
        for (int i = 0; i < touches.Length; i++) touches[i] = Input.TouchAt(i);
        var p = Input.PointerPosition;
        Frames.Add(new Seen(Input.WasPressed(0), Input.IsHeld(0), Input.WasReleased(0),
            new Vector2(p.X, p.Y), Input.Axis("Mouse X"), touches));
    }

    public Seen Last => Frames[^1];
}

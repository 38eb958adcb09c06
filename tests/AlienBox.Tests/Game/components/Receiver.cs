/*
 * Logs in Got which overload of Hit a message reached and with what argument, and can hide the
 * sending object while the message is still being handled.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.components;

/// <summary>Records the messages a button or relay sends.</summary>
public sealed class Receiver : Behaviour
{
    public readonly List<string> Got = new();
    public bool HideSender;
    public void Hit() => Got.Add("Hit()");
    public void Hit(string s) => Got.Add("Hit(" + s + ")");
    public void Hit(SceneObject g)
    {
        Got.Add("Hit[" + g.Name + "]");
        if (HideSender) g.Hide();
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// One lower pack of the unboxing, as the scene file describes it: the objects it is made of, where its
/// routine brings it, how the scissors cut it, and where its part of the doll goes. Row n is the pack
/// that <c>bt</c>n chooses and <c>Object</c>n brings out. Objects are named, and looked up when a step
/// needs them.
/// </summary>
public sealed class PackRow
{
    /// <summary>The top strip: drawn over the body in front, flies off at the cut ("uper1").</summary>
    [Needed, ObjectName] public string top = "";
    /// <summary>The foil body: falls away as the part shows ("pack1").</summary>
    [Needed, ObjectName] public string body = "";
    /// <summary>The holder of top, body and part, brought to the front ("Part1").</summary>
    [Needed, ObjectName] public string holder = "";
    /// <summary>The part of the doll inside, which goes to the side bar ("Hair").</summary>
    [Needed, ObjectName] public string part = "";
    /// <summary>
    /// The object with the pack's tap collider ("p1"): its first child is the highlight that the part trigger
    /// lights on a catch, and its collider goes once the pack is out.
    /// </summary>
    [Needed, ObjectName] public string tap = "";
    /// <summary>The body's sorting order in front (its top strip's is 10).</summary>
    [Needed] public int bodyOrder;
    /// <summary>
    /// The lower turntable's turn (local yaw, degrees) at which this pack stands in the catch. The catch
    /// stops the turntable a few degrees either side of it, as the finger brought the pack in; the pack's
    /// routine settles the turntable there, so that its front and its reveal (taken in the turntable's space)
    /// are where this row puts them, in the light, whichever way the child turned.
    /// </summary>
    [Needed] public float facing;
    /// <summary>Where the holder stands in front of the child (local), and its size there.</summary>
    [Needed] public Vector3 front;
    [Needed] public Vector3 frontScale;
    /// <summary>The height at which the scissors come in beside the pack (local y).</summary>
    [Needed] public float scissorsY;
    /// <summary>Where the scissors' sweep across the pack ends (local), and in how many seconds.</summary>
    [Needed] public Vector3 cutTo;
    [Needed] public float cutTime;
    /// <summary>Where the part is put as it shows (none: it stays where it is).</summary>
    public TimedMove? partMove;
    /// <summary>The part's size as it shows (reached in 0.1 s).</summary>
    [Needed] public Vector3 partScale;
    /// <summary>Where the holder is put as the part shows (none: it stays in front).</summary>
    public TimedMove? holderMove;
    /// <summary>What turns once round as the part is shown: the part itself or its holder.</summary>
    [Needed] public TurnedObject turned;
    /// <summary>The part's slot on the side bar "Side-Bar" (local), and its size there.</summary>
    [Needed] public Vector3 slot;
    [Needed] public Vector3 slotScale;
    /// <summary>A turn added to the part on its way to the slot, in 2 s (none: it flies straight).</summary>
    public Vector3? slotTurn;
    /// <summary>The part's place on the side bar once all six are out (the line-up).</summary>
    [Needed] public Vector3 lineUp;
    /// <summary>
    /// The pack is counted, and its turntable stops turning, only when its scissors come in (a second after
    /// the tap) instead of at the tap; the turntable stops taking presses at the tap all the same.
    /// </summary>
    public bool countedLate;
}

/// <summary>What a pack or box turns once round as its content is shown.</summary>
public enum TurnedObject
{
    /// <summary>The content: the part of the doll, or the accessory.</summary>
    Content,
    /// <summary>The holder with the content in it.</summary>
    Holder,
}

/// <summary>A local move of an object to a point in a given time.</summary>
public sealed class TimedMove
{
    [Needed] public Vector3 to;
    [Needed] public float seconds;
}

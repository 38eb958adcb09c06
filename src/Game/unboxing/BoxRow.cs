using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// One upper box of the unboxing, as the scene file describes it: the objects it is made of, where its
/// routine brings it, how it opens, and where its accessory goes. Row n is the box that
/// <c>TopBoxesFun(n)</c> chooses and <c>uper_object</c>n brings out.
/// </summary>
public sealed class BoxRow
{
    /// <summary>The lid: flies off at the cut ("pcup1").</summary>
    [Needed, ObjectName] public string lid = "";
    /// <summary>The box's body: grows to full size in front, falls away at the reveal ("pc1").</summary>
    [Needed, ObjectName] public string body = "";
    /// <summary>The holder of lid, body and accessory, brought to the front ("box1").</summary>
    [Needed, ObjectName] public string holder = "";
    /// <summary>The accessory inside, which goes to the side bar ("Shoes 1").</summary>
    [Needed, ObjectName] public string accessory = "";
    /// <summary>The accessory's size as the box comes out, reached in <see cref="accessoryScaleTime"/> seconds.</summary>
    [Needed] public Vector3 accessoryScale;
    [Needed] public float accessoryScaleTime;
    /// <summary>Where the holder stands in front of the child (local).</summary>
    [Needed] public Vector3 front;
    /// <summary>The height of the scissors over the box: where they come in and sweep across (local y).</summary>
    [Needed] public float scissorsY;
    /// <summary>How much higher than <see cref="scissorsY"/> the scissors leave once the lid is cut.</summary>
    public float scissorsOutLift;
    /// <summary>Where the accessory is put at once as the box opens (none: it stays where it is).</summary>
    public Vector3? accessoryTo;
    /// <summary>What turns once round as the accessory is shown: the accessory itself or the holder.</summary>
    [Needed] public TurnedObject turned;
    /// <summary>The delay of that turn, and of the light rays going back at the end.</summary>
    [Needed] public float turnDelay;
    [Needed] public float raysDelay;
    /// <summary>The accessory's slot on the side bar "Side-Bar1" (local), and its size there.</summary>
    [Needed] public Vector3 slot;
    [Needed] public Vector3 slotScale;
    /// <summary>The holder goes onto the side bar with its accessory (it stays in front otherwise).</summary>
    public bool holderToBar;
}

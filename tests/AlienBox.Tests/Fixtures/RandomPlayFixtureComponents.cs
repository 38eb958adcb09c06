using AlienBox.Engine;

namespace AlienBox.Tests.Fixtures;

// Components of random play's fixture game (Fixtures/RandomPlay): a trap with two faults for the player to find.

/// <summary>Throws at every fifth press; a press held for 40 frames jams every way on for good (stored, so it survives loads).</summary>
public sealed class RandomPlayTrap : Behaviour
{
    private int _presses, _held;

    protected internal override void OnPress()
    {
        _held = 0;
        if (++_presses % 5 == 0) throw new InvalidOperationException("the trap snapped");
    }

    protected internal override void OnDrag()
    {
        if (++_held == 40) StoredSettings.SetInt("jammed", 1);
    }
}

/// <summary>Loads its scene when pressed, unless the trap has jammed it.</summary>
public sealed class RandomPlayWayOn : Behaviour
{
    public string scene = "";

    protected internal override void OnPress()
    {
        if (StoredSettings.GetInt("jammed") != 1) Scenes.Load(scene);
    }
}

using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

/// <summary>
/// The consent screen as a family leaves it: a grown-ups' gate a poke opened is answered or backed out of,
/// then play. Random play also has it tidy up after stray pokes in the playthrough, so that the scripted
/// play button is never covered by a gate a poke opened.
/// </summary>
public sealed class ConsentFinisher : GameFinisher
{
    public const string SceneName = "GDPR Consent Quendle";

    public ConsentFinisher() : base(SceneName) { }

    protected override IEnumerable<FinisherMove> Play()
    {
        foreach (var m in Tidy()) yield return m;
        Stage = "the consent screen";
        foreach (var m in TapWhenSeen("LetPlay", "play")) yield return m.LeavesScene();
        yield return Until(() => World.Scenes.ActiveScene.Name != SceneName, 5f, "the main menu to load").LeavesScene();
    }

    protected override IEnumerable<FinisherMove> Tidy()
    {
        var gate = Part<ParentalGate>("ParentalGate");
        if (!gate.IsAsking) yield break;
        Stage = "the grown-ups' gate";
        // a grown-up answers (the two digits of the sum: the page opens, the gate closes), or backs out; a
        // digit a poke typed before makes the first answer wrong, and the gate asks a new sum (its keys rest a
        // moment then, so the second answer may go unheard and the third try backs out)
        bool answer = Random.Next(2) == 0;
        for (int tries = 0; gate.IsAsking; tries++)
        {
            if (tries == 3)
            {
                yield return Stuck("the grown-ups' gate does not close");
                yield break;
            }
            if (answer && tries < 2)
            {
                int sum = gate.Answer;
                foreach (var m in TapWhenSeen("Digit" + sum / 10, "the first digit of " + sum)) yield return m;
                foreach (var m in TapWhenSeen("Digit" + sum % 10, "the second digit of " + sum)) yield return m;
            }
            else foreach (var m in TapWhenSeen("GateClose", "backing out of the gate")) yield return m;
            yield return WaitFor(() => !gate.IsAsking, 1f, "the gate to close");
        }
    }
}

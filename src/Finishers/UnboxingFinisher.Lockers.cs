using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

// The two lockers: the three drums swiped to the first card's code, the two dials circled to the second
// card's symbols, each opened with its button.
public sealed partial class UnboxingFinisher
{
    private static readonly Vector2 Down = new(0f, -1f);

    private IEnumerable<FinisherMove> FirstLocker()
    {
        Stage = "the first locker";
        var s = Controller;
        yield return Until(() => s.Locker!.IsShownInScene || s.coliderchk || s.count > 0, 20f, "the first locker to show");
        if (!s.Locker!.IsShownInScene)
        {
            // it is opening already
            yield return Until(() => s.coliderchk || s.count > 0, 10f, "the lower stage to open");
            yield break;
        }
        var swipe = Part<SwipeThree>("Locker 123");
        var code = GameManager.Instance;
        int[] want = [code.symbol1IndexCM2, code.symbol2IndexCM2, code.symbol3IndexCM2];
        // a look at the card now and then, as a child would, and back to the dials
        if (Random.Next(4) == 0 && Part<SpriteButton>("Back-Card").Enabled && Sees("Back-Card"))
        {
            yield return Tap("Back-Card", "the clue card, for a look");
            yield return WaitFor(() => !swipe.Enabled, 0.5f, "the clue card to come up");
        }
        for (int k = 0; k < 3; k++)
        {
            string dial = "Dial" + (k + 1);
            int target = want[k];
            Stage = $"the first locker, {dial} to {target}";
            for (int tries = 0; Drum(swipe, k) != target; tries++)
            {
                if (tries == Tries)
                {
                    yield return Stuck($"{dial} does not come to {target}: it shows {Drum(swipe, k)} after {Tries} swipes");
                    yield break;
                }
                if (!swipe.Enabled)
                {
                    // the card is up close: back to the dials first
                    foreach (var m in TapWhenSeen("Cancel", "closing the clue card")) yield return m;
                    yield return Until(() => swipe.Enabled, 2f, "the clue card to go back");
                }
                yield return Until(() => swipe.RotateDial, 3f, "the drums to answer again");
                // a child's swipe: a little longer or shorter, quicker or slower, each time
                yield return Swipe(dial, Down, $"swiping {dial} down toward {target}", 50 + Random.Next(0, 41), 0.1f + Random.Next(0, 3) * 0.05f);
                yield return Wait(0.6f, $"{dial} to turn");
            }
        }
        Stage = "the first locker, the code set";
        var open = Find("Locker/Open")!;
        yield return Until(() => !s.Locker.IsShownInScene || open.Get<BoxCollider>().Enabled, 3f, "the open button to turn green");
        if (s.Locker.IsShownInScene)
        {
            foreach (var m in TapWhenSeen("Open", "the open button")) yield return m;
            yield return Until(() => !s.Locker.IsShownInScene, 2f, "the first locker to open");
        }
        yield return Until(() => s.coliderchk, 8f, "the lower stage to open");
        yield return Rest();
    }

    private static int Drum(SwipeThree swipe, int k) => k switch
    {
        0 => swipe.currentIndexDial1,
        1 => swipe.currentIndexDial2,
        _ => swipe.currentIndexDial3,
    };

    private IEnumerable<FinisherMove> SecondLocker()
    {
        Stage = "the second locker";
        var s = Controller;
        var locker = s.locker1!;
        yield return Until(() => locker.IsShownInScene || s.uperchk, 10f, "the second locker to show");
        if (!locker.IsShownInScene) yield break;
        var code = Find("locker1/LockCode")!.Get<LockCodeManager>();
        var cancel = Find("Cancel2")!.Get<SpriteButton>();
        if (cancel.Enabled)
        {
            // the card is up close: back to the dials first
            foreach (var m in TapWhenSeen("Cancel2", "closing the second clue card")) yield return m;
            yield return Until(() => !cancel.Enabled, 2f, "the second clue card to go back");
        }
        foreach (var (dial, shown, symbol) in new[] { ("Big_Dial", "locker1/BigSymbol", code.lockSymbolBigDial!.Name), ("Small_Dial", "locker1/SmallSymbol", code.lockSymbolSmallDial!.Name) })
        {
            var display = Find(shown)!.Get<SpriteRenderer>();
            if (display.sprite?.Name == symbol) continue;
            Stage = $"the second locker, {dial} to {symbol}";
            float step = Random.Next(2) == 0 ? 3f : -3f;
            for (int tries = 0; display.sprite?.Name != symbol; tries++)
            {
                if (tries == 5)
                {
                    var collider = Obj(dial).GetOrNull<MeshCollider>();
                    var card = Find("Back-Card2")?.GetOrNull<SpriteButton>();
                    yield return Stuck($"{dial} does not come to {symbol} after {tries} tries: it shows {display.sprite?.Name ?? "nothing"}; its collider is {(collider is { Enabled: true } ? "on" : "off")}, the clue card's button {(card is { Enabled: true } ? "on" : "off")}, its close button {(cancel.Enabled ? "on" : "off")}; {Where(dial)}");
                    yield break;
                }
                if (cancel.Enabled)
                {
                    // the card has come up close meanwhile: back to the dials first
                    foreach (var m in TapWhenSeen("Cancel2", "closing the second clue card")) yield return m;
                    yield return WaitFor(() => !cancel.Enabled, 1f, "the second clue card to go back");
                }
                else if (Obj(dial).GetOrNull<MeshCollider>() is not { Enabled: true } && Find("Back-Card2")?.GetOrNull<SpriteButton>() is { Enabled: true })
                {
                    // the dials do not answer: a look at the card and back, as a child tries
                    foreach (var m in TapWhenSeen("Back-Card2", "the second clue card, for a look")) yield return m;
                    yield return WaitFor(() => cancel.Enabled, 1f, "the second clue card to come up");
                    if (cancel.Enabled) foreach (var m in TapWhenSeen("Cancel2", "closing the second clue card")) yield return m;
                    yield return WaitFor(() => Obj(dial).GetOrNull<MeshCollider>() is { Enabled: true }, 1f, $"{dial} to answer");
                }
                // the card may be on its way up over the dials (its close button answers a moment later): look again
                bool shows = false;
                yield return WaitFor(() => (shows = Sees(dial)) || cancel.Enabled, 3f, $"{dial} to show");
                if (!shows) continue;
                yield return Circle(dial, step, () => display.sprite?.Name == symbol, 6f, $"circling {dial} until it shows {symbol}").Quietly();
            }
        }
        Stage = "the second locker, the symbols set";
        // a child who has tapped unlock already waits a moment to see it open
        yield return WaitFor(() => !locker.IsShownInScene, 1.2f, "the second locker to open");
        if (locker.IsShownInScene)
        {
            var unlock = Find("locker1/Unlock")!;
            yield return Until(() => unlock.Get<BoxCollider>().Enabled, 2f, "the unlock button to turn green");
            foreach (var m in TapWhenSeen("Unlock", "the unlock button")) yield return m;
            yield return Until(() => !locker.IsShownInScene, 2.5f, "the second locker to open");
        }
        yield return Until(() => UpperTurnable() || CaughtBox() >= 0, 8f, "the upper turntable to come into play");
        yield return Rest();
    }
}

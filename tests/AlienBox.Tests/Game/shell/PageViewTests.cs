using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>
/// The pages behind the grown-ups' gate on a computer that cannot open them: the game shows them itself,
/// and the gate's keys answer with a sound.
/// </summary>
public class PageViewTests
{
    [Fact]
    public void Without_an_opener_the_page_opens_in_the_games_own_view_a_page_at_a_time()
    {
        var script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "page-view.txt");
        using var g = new GameRun(null, script, "--scene", "GDPR Consent Quendle");
        g.World.Web.StartProcess = _ => false; // a computer with no opener installed
        var view = g.Find("PageView").GetOrNull<PageView>()!;
        var gate = g.Find("ParentalGate").GetOrNull<AudioSource>()!;
        var pages = new List<string>();
        string where = "";
        var keySounds = new HashSet<string>();
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 30)
        {
            g.Step();
            if (g.Scene != "GDPR Consent Quendle") continue;
            for (int i = 0; i < gate.ShotCount; i++) keySounds.Add(gate.Shots[i].Clip.Name);
            if (view.IsShowing && (pages.Count == 0 || pages[^1] != view.body!.text))
            {
                pages.Add(view.body!.text);
                where = view.where!.text;
            }
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        // the script turns the four pages of the notice: each is shown once, the questions and its last words at the end
        Assert.Equal(4, view.Pages);
        Assert.Equal(4, pages.Count);
        Assert.Contains("Privacy notice", pages[0]);
        Assert.Contains("GDPR", pages[0]);
        Assert.Contains("Questions", string.Concat(pages.Skip(1)));
        Assert.Contains("this copy of the game.", pages[^1]);
        Assert.DoesNotContain("<", string.Concat(pages));
        Assert.Contains(Path.Combine("pages", "privacy.html"), where);
        Assert.Contains("click", keySounds);
        Assert.Contains("gate_ok", keySounds);
        Assert.DoesNotContain(g.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_on_the_internet_shows_its_address_and_a_wrong_answer_its_own_sound()
    {
        using var g = new GameRun(null, null, "--scene", "GDPR Consent Quendle");
        Assert.True(g.RunUntilScene("GDPR Consent Quendle", 30));
        g.Step(30);
        var view = g.Find("PageView").GetOrNull<PageView>()!;
        view.Show("https://example.org/privacy");
        Assert.True(view.IsShowing);
        Assert.Contains("https://example.org/privacy", view.body!.text);
        Assert.Equal(1, view.Pages);
        Assert.False(g.Find("PageMore").IsShown);
        g.Tap("PageClose");
        Assert.False(view.IsShowing);

        // a wrong answer at the gate: a fresh sum and its own sound, nothing opens
        g.Tap("PrivacyPolicy", 30);
        var gate = g.Find("ParentalGate").GetOrNull<ParentalGate>()!;
        var source = g.Find("ParentalGate").GetOrNull<AudioSource>()!;
        int wrong = gate.Answer == 10 ? 11 : 10;
        g.Tap("Digit" + wrong / 10, 1);
        g.Tap("Digit" + wrong % 10, 1);
        Assert.Contains(source.Shots.Take(source.ShotCount), s => s.Clip.Name == "gate_no");
        Assert.Empty(g.World.Web.Opened);
        Assert.False(view.IsShowing);
    }
}

using System.Diagnostics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Platform;

public sealed class WebTests : IDisposable
{
    private readonly TempFolder _temp = new("web");
    private readonly string _root;
    private readonly string _assets;
    private readonly string _page;
    private readonly string _outside;

    public WebTests()
    {
        _root = _temp.Path;
        _assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "pages"));
        _page = Path.Combine(_assets, "pages", "privacy.html");
        File.WriteAllText(_page, "<p>hi</p>");
        _outside = Path.Combine(_root, "secret.txt");
        File.WriteAllText(_outside, "no");
        // a sibling whose name starts like the assets folder's
        Directory.CreateDirectory(_root + "/assets-evil");
        File.WriteAllText(Path.Combine(_root, "assets-evil", "x.html"), "no");
    }

    public void Dispose() => _temp.Dispose();

    private World NewWorld(bool headless = true) => new(new WorldOptions { AssetsDir = _assets, Headless = headless });

    private static string FileUrl(string path) => new Uri(path).AbsoluteUri;

    [Fact]
    public void Https_pages_and_asset_files_open_headless_as_a_log_line()
    {
        using var w = NewWorld();
        using var scope = w.Use();
        Pages.Open("https://example.org/privacy?lang=en#top");
        Assert.True(w.Web.Open(FileUrl(_page)));
        Assert.Contains("Open URL: https://example.org/privacy?lang=en#top", w.Log.Lines);
        Assert.Contains("Open URL: " + FileUrl(_page), w.Log.Lines);
        Assert.Equal(2, w.Web.Opened.Count);
    }

    public static TheoryData<string> Refused => new()
    {
        "http://example.org/",
        "javascript:alert(1)",
        "JavaScript:alert(1)",
        "data:text/html,<b>hi</b>",
        "mailto:someone@example.org",
        "ftp://example.org/file",
        "https://",
        "https://user:pass@example.org/",
        "https://example.org/a b",
        "https://example.org/\nsecond line",
        "example.org",
        "",
        "   ",
        "/etc/passwd",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Other_addresses_are_refused_with_one_log_line(string url)
    {
        using var w = NewWorld(headless: false);
        var started = 0;
        w.Web.StartProcess = _ => { started++; return true; };
        Assert.False(w.Web.Open(url));
        Assert.Equal(0, started);
        Assert.Single(w.Log.Lines);
        Assert.StartsWith("Open URL refused: ", w.Log.Lines[0], StringComparison.Ordinal);
        Assert.Empty(w.Web.Opened);
    }

    [Fact]
    public void Files_outside_the_assets_are_refused_however_the_path_is_written()
    {
        using var w = NewWorld();
        var outsideUrls = new[]
        {
            FileUrl(_outside),
            "file://" + _assets + "/../secret.txt",
            "file://" + _assets + "/pages/%2e%2e/%2e%2e/secret.txt",
            "file://" + _assets + "/./pages/privacy.html",
            FileUrl(Path.Combine(_root, "assets-evil", "x.html")),
            FileUrl(Path.Combine(_assets, "pages", "missing.html")),
            FileUrl(Path.Combine(_assets, "pages")),
            "file://otherhost" + _page,
        };
        foreach (var u in outsideUrls) Assert.False(w.Web.Open(u), u);
        Assert.Equal(outsideUrls.Length, w.Log.Lines.Count(l => l.StartsWith("Open URL refused: ", StringComparison.Ordinal)));
        Assert.Empty(w.Web.Opened);
    }

    [Theory]
    [InlineData("the page a link")]
    [InlineData("its folder a link")]
    [InlineData("its folder a link to a link")]
    public void A_page_whose_way_leads_outside_through_a_link_is_refused(string how)
    {
        // the name reads as inside the assets; the file it leads to is not
        string page;
        try
        {
            switch (how)
            {
                case "the page a link":
                    page = Path.Combine(_assets, "pages", "sneaky.html");
                    File.CreateSymbolicLink(page, _outside);
                    break;
                case "its folder a link":
                    Directory.CreateSymbolicLink(Path.Combine(_assets, "docs"), _root);
                    page = Path.Combine(_assets, "docs", "secret.txt");
                    break;
                default:
                    Directory.CreateSymbolicLink(Path.Combine(_root, "hop"), _root);
                    Directory.CreateSymbolicLink(Path.Combine(_assets, "docs"), Path.Combine(_root, "hop"));
                    page = Path.Combine(_assets, "docs", "secret.txt");
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return; }
        using var w = NewWorld();
        Assert.False(w.Web.Open(FileUrl(page)));
        Assert.Contains(w.Log.Lines, l => l.EndsWith("(the file links outside the game's assets)", StringComparison.Ordinal));
        // a link that stays inside the assets opens
        Directory.CreateSymbolicLink(Path.Combine(_assets, "more"), Path.Combine(_assets, "pages"));
        Assert.True(w.Web.Open(FileUrl(Path.Combine(_assets, "more", "privacy.html"))));
    }

    [Fact]
    public void A_windowed_world_starts_the_system_opener_with_the_address_as_one_argument()
    {
        using var w = NewWorld(headless: false);
        ProcessStartInfo? seen = null;
        w.Web.StartProcess = psi => { seen = psi; return true; };
        const string url = "https://example.org/a;b&c|d$(e)`f`'g'\"h\"";
        Assert.True(w.Web.Open(url));
        Assert.NotNull(seen);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(seen!.UseShellExecute);
            Assert.Equal(url, seen.FileName);
        }
        else
        {
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
            Assert.Equal(new[] { url }, seen.ArgumentList);
            Assert.Equal("", seen.Arguments);
        }
    }

    [Fact]
    public void An_opener_that_fails_to_start_is_a_log_line()
    {
        using var w = NewWorld(headless: false);
        w.Web.StartProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file");
        Assert.False(w.Web.Open("https://example.org/"));
        Assert.Contains(w.Log.Lines, l => l.Contains("the system opener failed", StringComparison.Ordinal) && l.Contains("No such file", StringComparison.Ordinal));
    }
}

using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The game's own simple page view, for a grown-up whose computer cannot open a page (no browser or opener
/// installed): the text of a page shipped in the assets, a page at a time, with where the page lies on the
/// computer; for a page on the internet, its address. A modal panel: nothing else takes taps while it shows.
/// </summary>
public partial class PageView : Behaviour
{
    /// <summary>
    /// The sheet to make below this object when the scene starts (the shared PageSheet): its "Page",
    /// "Page/Sheet/PageText", "Page/Sheet/PageWhere" and "Page/Sheet/PageMore" become <see cref="panel"/>,
    /// <see cref="body"/>, <see cref="where"/> and <see cref="more"/>, and its buttons, which name no target of
    /// their own, send their messages here.
    /// </summary>
    public Prefab? sheet;
    /// <summary>The panel that shows (a modal canvas element) and hides.</summary>
    public SceneObject? panel;
    /// <summary>The page's text, a page of lines at a time.</summary>
    public CanvasText? body;
    /// <summary>The line under the text: where the page lies, and which page of how many this is.</summary>
    public CanvasText? where;
    /// <summary>The button to the next page; shown while the text has more than one page.</summary>
    public SceneObject? more;
    /// <summary>Lines of text a page holds, and letters a line holds.</summary>
    public int linesPerPage = 16;
    public int lettersPerLine = 84;
    /// <summary>The click of the view's buttons.</summary>
    public AudioClip? clickSound;

    private readonly List<string> _lines = new();
    private string _whereText = "";
    private int _page;

    public bool IsShowing => panel != null && panel.IsShown;

    protected override void OnSceneStart()
    {
        if (sheet == null || panel != null) return;
        var made = Spawn(sheet, Transform);
        panel = made.Transform.Child("Page").Object;
        body = made.Transform.Child("Page/Sheet/PageText").Object.Get<CanvasText>();
        where = made.Transform.Child("Page/Sheet/PageWhere").Object.Get<CanvasText>();
        more = made.Transform.Child("Page/Sheet/PageMore").Object;
        var buttons = new List<Button>();
        made.GetAllBelow(buttons, true);
        foreach (var b in buttons) b.target ??= Object;
    }
    public int Pages => Math.Max(1, (_lines.Count + linesPerPage - 1) / linesPerPage);
    public int Page => _page;

    /// <summary>Shows the page at <paramref name="url"/>: a file of the game's assets as text, anything else as its address.</summary>
    public void Show(string url)
    {
        _lines.Clear();
        _page = 0;
        url = Engine.Pages.InShownLanguage(url);
        var file = LocalFile(url);
        if (file != null)
        {
            foreach (var paragraph in Paragraphs(File.ReadAllText(file))) Wrap(paragraph, _lines);
            _whereText = Phrases.Get("page.where").Replace("{path}", file, StringComparison.Ordinal);
        }
        else
        {
            Wrap(Phrases.Get("page.online"), _lines);
            _lines.Add("");
            _lines.Add(url);
            _whereText = "";
        }
        ShowPage();
        panel!.Show();
    }

    /// <summary>The next page of the text, and after the last the first again.</summary>
    public void NextPage()
    {
        Click();
        _page = (_page + 1) % Pages;
        ShowPage();
    }

    public void Close()
    {
        Click();
        panel!.Hide();
    }

    private void ShowPage()
    {
        var text = new StringBuilder();
        for (int i = _page * linesPerPage; i < Math.Min(_lines.Count, (_page + 1) * linesPerPage); i++)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(_lines[i]);
        }
        body!.text = text.ToString();
        var page = Pages > 1
            ? Phrases.Get("page.count").Replace("{page}", (_page + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{pages}", Pages.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + " "
            : "";
        if (where != null) where.text = page + _whereText;
        if (more != null) more.SetShown(Pages > 1);
    }

    private void Click()
    {
        if (clickSound != null && GetOrNull<AudioSource>() is { } source) source.PlayOnce(clickSound);
    }

    /// <summary>The local file a file: address names, or null for any other address.</summary>
    private static string? LocalFile(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile && File.Exists(uri.LocalPath) ? uri.LocalPath : null;

    /// <summary>
    /// The readable text of a simple page: its headings, paragraphs and list items, one paragraph each (list
    /// items with a bullet, a heading after an empty line); the head, styles and tags left out.
    /// </summary>
    internal static List<string> Paragraphs(string html)
    {
        var body = Head().Replace(html, "");
        var list = new List<string>();
        foreach (Match m in Block().Matches(body))
        {
            var tag = m.Groups[1].Value.ToLowerInvariant();
            var text = WebUtility.HtmlDecode(Tag().Replace(m.Groups[2].Value, ""));
            text = Spaces().Replace(text, " ").Trim();
            if (text.Length == 0) continue;
            if (tag is "h1" or "h2" or "h3" && list.Count > 0) list.Add("");
            list.Add(tag == "li" ? "\u2022 " + text : text);
        }
        return list;
    }

    /// <summary>Breaks a paragraph into lines of at most <see cref="lettersPerLine"/> letters, at spaces; a list item's lines go on under its text.</summary>
    private void Wrap(string paragraph, List<string> into)
    {
        var indent = paragraph.StartsWith('\u2022') ? "  " : "";
        var line = new StringBuilder();
        bool fresh = true;
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!fresh && line.Length + 1 + word.Length > lettersPerLine)
            {
                into.Add(line.ToString());
                line.Clear().Append(indent);
                fresh = true;
            }
            if (!fresh) line.Append(' ');
            line.Append(word);
            fresh = false;
        }
        into.Add(line.ToString());
    }

    [GeneratedRegex("<head.*?</head>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Head();

    [GeneratedRegex("<(h1|h2|h3|p|li)\\b[^>]*>(.*?)</\\1>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Block();

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex Tag();

    [GeneratedRegex("\\s+")]
    private static partial Regex Spaces();
}

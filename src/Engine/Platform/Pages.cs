namespace AlienBox.Engine;

/// <summary>The game's view of the platform: <c>Pages.Open("https://...")</c>.</summary>
public static class Pages
{
    /// <summary>Hands the page to the system browser; false when it was refused or nothing could open it.</summary>
    public static bool Open(string url) => World.Current.Web.Open(url);

    /// <summary>The address of the page as <see cref="Open"/> opens it: a page shipped with the game in the shown language where there is one.</summary>
    public static string InShownLanguage(string url) => World.Current.Web.InLanguage(url) ?? url;
}

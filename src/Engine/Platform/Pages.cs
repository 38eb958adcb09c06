namespace AlienBox.Engine;

/// <summary>The game's view of the platform: <c>Pages.Open("https://...")</c>.</summary>
public static class Pages
{
    public static void Open(string url) => World.Current.Web.Open(url);
}

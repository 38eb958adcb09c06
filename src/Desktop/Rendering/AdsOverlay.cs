using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// Draws what the local advertising layer has on screen into the overlay layer: the banner strip at the
/// top or bottom, and the full-screen card of an interstitial or a video, clearly marked as an
/// advertisement, with its countdown and then its close button. Every text is fixed or comes from the ad
/// settings, so a frame with a card up allocates nothing.
/// </summary>
public static class AdsOverlay
{
    public const float BannerHeight = AdsLayer.BannerHeight;
    private const float W = 1280f, H = 720f;

    // the art's palette: the outline ink every caption uses, cream cards, sunflower gold, the "locked" red
    private static readonly Color Ink = TextSprite.DefaultOutline;
    private static readonly Color Dim = Ink.WithAlpha(0.88f);
    private static readonly Color Track = Ink.WithAlpha(0.18f);
    private static readonly Color Cream = new(1f, 0xF6 / 255f, 0xE0 / 255f, 1f);
    private static readonly Color White = Color.white;
    private static readonly Color Pending = White.WithAlpha(0.3f);
    private static readonly Color Gold = new(1f, 0xC9 / 255f, 0x3C / 255f, 1f);
    private static readonly Color CloseRed = new(1f, 0x5A / 255f, 0x5F / 255f, 1f);

    private static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Fills the layer from the world's advertising layer; hand it to <see cref="OverlayLayer.Fill"/>.</summary>
    public static void Fill(World world, OverlayLayer layer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(layer);
        var ads = world.Ads;
        if (ads.BannerVisible) Banner(layer, ads, world.Phrases);
        if (ads.Current is { } card) Card(world, layer, ads, card);
    }

    private static void Banner(OverlayLayer layer, AdsLayer ads, Phrasebook words)
    {
        float y = ads.BannerPosition == BannerPosition.Top ? H - BannerHeight : 0f;
        var promo = ads.Settings.PromoAt(0);
        layer.Rect(new ScreenRect(0f, y, W, BannerHeight), Ink);
        layer.Rect(new ScreenRect(3f, y + 3f, W - 6f, BannerHeight - 6f), promo.Colour, 14f);
        Tag(layer, 16f, y + (BannerHeight - 40f) * 0.5f, words.Shown("ads.tag"), 72f);
        var friends = ads.Settings.Friends;
        if (friends.Count > 0) layer.Image(new ScreenRect(100f, y + 5f, 50f, 50f), friends[0], White);
        layer.Text(new ScreenRect(170f, y, 420f, BannerHeight), words.Shown(promo.Title), 34f, White);
        layer.Text(new ScreenRect(600f, y, 660f, BannerHeight), words.Shown(promo.Text), 26f, Ink);
    }

    private static void Card(World world, OverlayLayer layer, AdsLayer ads, AdCard card)
    {
        var words = world.Phrases;
        var promo = card.Promo;
        // the game behind stays faintly visible: this is a pause, not a new place
        layer.Rect(new ScreenRect(0f, 0f, W, H), Dim);
        var panel = new ScreenRect(180f, 80f, 920f, 560f);
        layer.Rect(new ScreenRect(panel.x - 6f, panel.y - 6f, panel.width + 12f, panel.height + 12f), Ink, 46f);
        layer.Rect(panel, promo.Colour, 40f);
        layer.Rect(new ScreenRect(panel.x + 24f, panel.y + 24f, panel.width - 48f, panel.height - 120f), Cream, 28f);

        Tag(layer, panel.x + 32f, panel.yMax - 72f, words.Shown("ads.label"), 250f);
        layer.Text(new ScreenRect(panel.x + 300f, panel.yMax - 84f, panel.width - 330f, 64f),
            words.Shown(card.Kind == AdKind.Interstitial ? "ads.message" : "ads.video"), 30f, White);

        // up to three friends wave from the card, a different one in the middle for each promo
        var friends = ads.Settings.Friends;
        for (int i = 0; i < Math.Min(3, friends.Count); i++)
        {
            var alien = friends[(card.PromoIndex + i) % friends.Count];
            float size = i == 1 ? 220f : 160f;
            float x = panel.x + 140f + i * 240f + (220f - size) * 0.5f;
            layer.Image(new ScreenRect(x, panel.y + 250f, size, size), alien, White);
        }
        layer.Text(new ScreenRect(panel.x + 24f, panel.y + 150f, panel.width - 48f, 90f), words.Shown(promo.Title), 64f, Ink);
        layer.Text(new ScreenRect(panel.x + 24f, panel.y + 96f, panel.width - 48f, 60f), words.Shown(promo.Text), 34f, Ink);

        // the time left as a bar along the bottom of the card (real time: game time stands still)
        float shown = (float)((world.Clock.RealTicks - card.StartedRealTicks) / (double)Clock.TicksPerSecond);
        float total = MathF.Max(0.01f, ads.Settings.ShowSeconds);
        float done = Math.Clamp(shown / total, 0f, 1f);
        var bar = new ScreenRect(panel.x + 60f, panel.y + 44f, panel.width - 120f, 22f);
        layer.Rect(bar, Track, 11f);
        if (done > 0.02f) layer.Rect(new ScreenRect(bar.x, bar.y, bar.width * done, bar.height), Gold, 11f);

        var (cx, cy, cw, ch) = AdsLayer.CloseButtonRect;
        var close = new ScreenRect(cx, cy, cw, ch);
        if (card.CloseButtonShown)
        {
            layer.Rect(new ScreenRect(close.x - 5f, close.y - 5f, close.width + 10f, close.height + 10f), White, (close.width + 10f) * 0.5f);
            layer.Rect(close, CloseRed, close.width * 0.5f);
            layer.Text(close, "X", 56f, White);
        }
        else
        {
            // a countdown where the close button will be
            int left = Math.Clamp((int)MathF.Ceiling(ads.Settings.CloseButtonAfter - shown), 0, Seconds.Length - 1);
            layer.Rect(close, Pending, close.width * 0.5f);
            layer.Text(close, Seconds[left], 48f, White);
        }
    }

    /// <summary>The mark every advertisement carries.</summary>
    private static void Tag(OverlayLayer layer, float x, float y, string text, float width)
    {
        layer.Rect(new ScreenRect(x, y, width, 40f), Gold, 20f);
        layer.Text(new ScreenRect(x, y, width, 40f), text, 28f, Ink);
    }
}

/*
 * Paints the ads straight to the screen with Raylib, keeping no record of which ad is showing: the
 * caller picks the banner or the card and hands in the card's kind and seconds left on each draw.
 * Layout is worked out in canvas units and turned into pixels by the mapping's scale just before
 * drawing, text size included. The banner and close button rectangles come from static methods
 * that the drawing itself uses, so code asking them where those stand gets the drawn layout.
 * Within a draw, order matters: backgrounds go down first and text last.
 */
using System.Globalization;
using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Ui;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The offline ad provider's banner and full-screen cards, advertising the game itself: an interstitial with a
/// close button, and a rewarded card that counts down to its reward.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>
    /// Taken from the provider, so the strip drawn here is as tall as the height it states.
    /// </summary>
    public const float BannerHeight = OfflineAdProvider.BannerHeight;
    public const float CloseButtonSize = 140;

    private const string HouseAd = "Deskrunner \u2014 more levels every week";
    private const string HouseAdDetail = "New exams, new teachers, the same old copying.";

    /// <summary>
    /// Fully opaque, so a card hides whatever was drawn before it; the banner's back lets a little
    /// through.
    /// </summary>
    private static readonly RlColor Backdrop = new(18, 22, 40, 255);
    private static readonly RlColor BannerBack = new(26, 30, 52, 245);
    private static readonly RlColor Accent = new(255, 184, 28, 255);
    private static readonly RlColor Light = new(255, 255, 255, 255);
    private static readonly RlColor Muted = new(170, 178, 204, 255);
    private static readonly RlColor Track = new(255, 255, 255, 40);

    private readonly TextRenderer _text;
    private readonly string[] _countdowns;

    public AdOverlay(TextRenderer text)
    {
        _text = text;
        // Made once: the countdown changes every second and must not build a string each time.
        var max = (int)MathF.Ceiling(OfflineAdProvider.RewardedVideoSeconds) + 1;
        // One entry per whole second from 0 to max: a 5 s video gives max 6 and seven strings, "0
        // s" to "6 s".
        _countdowns = new string[max + 1];
        for (var i = 0; i <= max; i++) _countdowns[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>The card's close button in canvas units: a square in the card's (the canvas's) top-right corner.</summary>
    public static UiRect CloseButton(Vector2 canvasSize) =>
        new(new Vector2(canvasSize.X - CloseButtonSize, 0), new Vector2(CloseButtonSize, CloseButtonSize));

    public static UiRect Banner(Vector2 canvasSize) =>
        new(new Vector2(0, canvasSize.Y - BannerHeight), new Vector2(canvasSize.X, BannerHeight));

    public void DrawBanner(CanvasMapping mapping)
    {
        var s = mapping.Scale;
        var banner = Banner(mapping.CanvasSize);
        var px = UiRenderer.ToPixels(banner, s);
        Raylib.DrawRectangleRec(px, BannerBack);
        // The rule on the top edge is 3 units thick but at least one pixel: at scale 0.1 it would
        // round to 0 and vanish.
        Raylib.DrawRectangleRec(new Rectangle(px.X, px.Y, px.Width, MathF.Max(1, MathF.Round(3 * s))), Accent);
        var badge = UiRenderer.ToPixels(new UiRect(banner.Min + new Vector2(24, 20), new Vector2(76, 50)), s);
        UiRenderer.Panel(badge, 10 * s, Accent);
        Label("AD", true, 30, badge, TextAlignment.Center, Backdrop, s);
        // Cut by 120 units on both sides, so the text stays centred on the banner yet clears the
        // badge, which ends at 100.
        var copy = UiRenderer.ToPixels(new UiRect(banner.Min + new Vector2(120, 0), new Vector2(banner.Size.X - 240, BannerHeight)), s);
        Label(HouseAd, false, 38, copy, TextAlignment.Center, Light, s);
    }

    public void DrawCard(AdCard card, CanvasMapping mapping)
    {
        var s = mapping.Scale;
        var size = mapping.CanvasSize;
        // Sized by the window in pixels, not by the canvas, so no strip of the game shows where
        // the two differ in shape.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Backdrop);
        var mid = size.X / 2;
        var rewarded = card.Kind == AdCardKind.RewardedVideo;

        Label(rewarded ? "Rewarded video" : "Advertisement", false, 40, Px(new Vector2(60, 40), new Vector2(800, 70), s), TextAlignment.Left, Muted, s);

        // Only x follows the canvas, through its middle; heights are fixed from the top. This
        // panel ends at 790, and what is drawn below starts at 840 or lower, so moving one means
        // checking the other.
        var panel = new UiRect(new Vector2(mid - 620, 230), new Vector2(1240, 560));
        UiRenderer.Panel(UiRenderer.ToPixels(panel, s), 36 * s, new RlColor(34, 42, 74, 255));
        Label("DESKRUNNER", true, 120, Px(new Vector2(mid - 600, 280), new Vector2(1200, 150), s), TextAlignment.Center, Accent, s);
        Label(HouseAd, true, 54, Px(new Vector2(mid - 600, 450), new Vector2(1200, 90), s), TextAlignment.Center, Light, s);
        Label(HouseAdDetail, false, 40, Px(new Vector2(mid - 600, 550), new Vector2(1200, 70), s), TextAlignment.Center, Muted, s);

        if (rewarded)
        {
            var left = Math.Max(0, card.SecondsLeft);
            // Rounded up, so 0.2 s left still reads "1 s" and "0 s" appears only when the time is
            // up. The clamp keeps a longer time than expected inside the prepared strings.
            var n = Math.Clamp((int)MathF.Ceiling(left), 0, _countdowns.Length - 1);
            Label(_countdowns[n], true, 60, Px(new Vector2(mid - 600, 840), new Vector2(1200, 90), s), TextAlignment.Center, Light, s);
            var done = 1 - left / OfflineAdProvider.RewardedVideoSeconds;
            var track = new UiRect(new Vector2(mid - 450, 950), new Vector2(900, 22));
            UiRenderer.Panel(UiRenderer.ToPixels(track, s), 11 * s, Track);
            // The bar fills as time runs out: with 2 s left of 5, done is 0.6 and the fill is 540
            // of 900 units. More time left than the full length would make done negative, hence
            // the clamp.
            var fill = new UiRect(track.Min, new Vector2(track.Size.X * Math.Clamp(done, 0, 1), track.Size.Y));
            UiRenderer.Panel(UiRenderer.ToPixels(fill, s), 11 * s, Accent);
        }
        else
        {
            Label("Close this card to carry on playing.", false, 36, Px(new Vector2(mid - 600, 880), new Vector2(1200, 70), s), TextAlignment.Center, Muted, s);
        }

        var close = CloseButton(size);
        // The visible button is inset 22 units a side, 96 of the 140, so the rectangle from
        // CloseButton reaches past what the player sees.
        var inner = new UiRect(close.Min + new Vector2(22, 22), close.Size - new Vector2(44, 44));
        var innerPx = UiRenderer.ToPixels(inner, s);
        UiRenderer.Panel(innerPx, 48 * s, new RlColor(255, 255, 255, 46));
        Label("X", true, 64, innerPx, TextAlignment.Center, Light, s);
    }

    private static Rectangle Px(Vector2 min, Vector2 size, float scale) => UiRenderer.ToPixels(new UiRect(min, size), scale);

    /// <summary>
    /// Asks for the font at its final pixel size, so text keeps its proportion to the rectangle,
    /// which must already be in pixels.
    /// </summary>
    private void Label(string text, bool bold, float size, Rectangle rect, TextAlignment alignment, RlColor color, float scale) =>
        _text.Draw(text, _text.Fonts.Get(bold, size * scale), rect, alignment, color);
}

/*
 * Shows a running video as a modal panel and lets the player end it. BeforeStep handles the click
 * ahead of the world's step, and Draw paints the panel from the request's elapsed time. Both look
 * the advert system up on each call and return at once when it is absent or nothing is showing.
 * The layer keeps no advert state of its own, only the font source.
 */
using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;
using Color = Raylib_cs.Color;

namespace Zorvane.Desktop;

/// <summary>
/// The rewarded-video stand-in on screen: while a video shows, a dimmed window with a panel, a progress bar and a
/// Close button. Clicking Close ends the video early (no reward); the reward comes only when the bar fills.
/// Texts come from the terms "UI_RewardedVideo", "UI_RewardedVideoHint" and "UI_Close" when the table has them, drawn
/// in the interface's font.
/// </summary>
public sealed class AdvertOverlayLayer : IHostLayer
{
    private const int PanelWidth = 520;
    private const int PanelHeight = 240;

    private readonly UiLayer _fonts;

    internal AdvertOverlayLayer(UiLayer fonts) => _fonts = fonts;

    public void Open(World world) { }

    public void BeforeStep(World world)
    {
        RewardedAdvertStandIn? ads = world.TryGetSystem<RewardedAdvertStandIn>();
        if (ads is null || !ads.IsShowing) return;
        // A press counts only in the frame the button goes down, so a button already held when the
        // video appears does not close it.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), CloseButton()))
        {
            ads.CloseCurrent();
        }
    }

    public void Draw(World world)
    {
        RewardedAdvertStandIn? ads = world.TryGetSystem<RewardedAdvertStandIn>();
        if (ads is null || !ads.IsShowing || ads.Current is not { } request) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The dimming covers the whole window and must come first, since later shapes are drawn
        // over earlier ones.
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 190));
        Rectangle panel = Panel();
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, new Color(32, 36, 48, 255));

        ILocalization loc = world.System<PlatformServices>().Localization;
        string title = loc.GetTranslation("UI_RewardedVideo") ?? "Rewarded video";
        string hint = loc.GetTranslation("UI_RewardedVideoHint") ?? "Watch to the end to get your reward.";
        string close = loc.GetTranslation("UI_Close") ?? "Close";
        int x = (int)panel.X + 24, y = (int)panel.Y + 24;
        OverlayText.Draw(_fonts.FontAt(30, bold: true), title, x, y, 30, new Color(255, 255, 255, 255));
        OverlayText.Draw(_fonts.FontAt(18, bold: false), hint, x, y + 44, 18, new Color(200, 200, 210, 255));

        // A duration of zero or less gives a full bar instead of a division by zero. With 5 of 20
        // seconds elapsed, progress is 0.25 and fills 118 of the bar's 472 pixels.
        float progress = ads.Duration > 0f ? Math.Clamp(request.Elapsed / ads.Duration, 0f, 1f) : 1f;
        var bar = new Rectangle(x, y + 90, PanelWidth - 48, 18);
        Raylib.DrawRectangleRec(bar, new Color(60, 64, 80, 255));
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * progress, bar.Height), new Color(90, 200, 255, 255));

        Rectangle button = CloseButton();
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        Raylib.DrawRectangleRounded(button, 0.3f, 8, hover ? new Color(220, 90, 90, 255) : new Color(180, 70, 70, 255));
        Font font = _fonts.FontAt(20, bold: true);
        float tw = OverlayText.Measure(font, close, 20);
        OverlayText.Draw(font, close, button.X + (button.Width - tw) / 2, button.Y + (button.Height - 20) / 2, 20, new Color(255, 255, 255, 255));
    }

    public void Close() { }

    /// <summary>
    /// Computed from the current window size on each call, so the panel stays centred after a
    /// resize.
    /// </summary>
    private static Rectangle Panel()
    {
        var centre = new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        return new Rectangle(centre.X - PanelWidth / 2f, centre.Y - PanelHeight / 2f, PanelWidth, PanelHeight);
    }

    /// <summary>
    /// Shared by the click test and the drawing, so the clickable area matches the visible button.
    /// In a 1280 by 720 window the panel starts at (380, 240) and the button at (736, 416).
    /// </summary>
    private static Rectangle CloseButton()
    {
        Rectangle p = Panel();
        return new Rectangle(p.X + p.Width - 24 - 140, p.Y + p.Height - 24 - 40, 140, 40);
    }
}

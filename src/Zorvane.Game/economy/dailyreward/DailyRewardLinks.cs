using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Economy;

/// <summary>
/// Pays the daily reward's claims: each name and amount of a claim event becomes one <see cref="PayItemEvent"/>, which
/// the scene wires to the currency inventory's add-item operation. Lists of unequal length pay the pairs they share and
/// say so; an amount of 0 pays nothing, and a name that is empty or an amount below 0 is skipped with a warning.
/// </summary>
public sealed class DailyRewardPayment : Component
{
    /// <summary>Adds an amount of a named currency (wired to the currency inventory).</summary>
    public SceneEvent<string, int> PayItemEvent = new();

    /// <summary>Listener of both claim events.</summary>
    public void Pay(List<string> names, List<int> amounts, List<Sprite?> sprites, Transform? source)
    {
        if (names is null || amounts is null) return;
        if (names.Count != amounts.Count)
            Log.Current.Warning($"Daily reward payment: {names.Count} names for {amounts.Count} amounts; only the pairs are paid.");
        int n = Math.Min(names.Count, amounts.Count);
        for (int i = 0; i < n; i++)
        {
            if (amounts[i] == 0) continue; // a reward shown without an amount pays nothing
            if (string.IsNullOrEmpty(names[i]) || amounts[i] < 0)
            {
                Log.Current.Warning($"Daily reward payment: '{names[i]}' x{amounts[i]} is not a payment; skipped.");
                continue;
            }
            PayItemEvent.Raise(names[i], amounts[i]);
        }
    }
}

/// <summary>
/// The daily reward's rewarded videos: each request asks the platform's advert service for a video whose payout is the
/// calendar's matching operation; nothing is paid unless the video is watched to its end.
/// </summary>
public sealed class DailyRewardAdverts : Component
{
    public const string ClaimPlacement = "DailyReward_Claim";
    public const string SkipPlacement = "DailyReward_SkipDay";

    public DailyReward? dailyReward;

    /// <summary>Listener of <see cref="DailyReward.RVButtonClickedEvent"/>.</summary>
    public void RequestClaimVideo()
    {
        if (EngineObject.Alive(dailyReward) && World is not null)
            World.System<PlatformServices>().Adverts.Request(ClaimPlacement, dailyReward.RewardedVideoRewardClaimed);
    }

    /// <summary>Listener of <see cref="DailyReward.SkipDayRewardButtonClickedEvent"/>.</summary>
    public void RequestSkipVideo()
    {
        if (EngineObject.Alive(dailyReward) && World is not null)
            World.System<PlatformServices>().Adverts.Request(SkipPlacement, dailyReward.SkipDay);
    }

    /// <summary>Listener of <see cref="DailyReward.MessageEvent"/>: the message in the default text box for
    /// <see cref="messageSeconds"/>.</summary>
    public void ShowMessage(string message) => QXB_UIManagerBridge.Instance?.SpawnDefaultText(message, messageSeconds);

    public float messageSeconds = 2f;
}

/// <summary>
/// Where the main menu meets the daily reward: while the main-menu buttons are open the entry button shows, and the
/// first time they appear in an application run the calendar may open by itself
/// (<see cref="DailyReward.AutoShowDailyRewardWindow"/>). The main menu calls <see cref="MainMenuOpened"/> when its
/// buttons appear and <see cref="MainMenuClosed"/> when they go.
/// </summary>
public sealed class DailyRewardMenuEntry : Component
{
    public DailyReward? dailyReward;

    /// <summary>The entry button (the calendar's <see cref="DailyReward.DailyRewardButtonForHide"/>).</summary>
    public SceneObject? entryButton;

    private bool _shownOnce;

    /// <summary>True once the main menu has appeared in this run.</summary>
    public bool MenuSeen => _shownOnce;

    public void MainMenuOpened()
    {
        if (EngineObject.Alive(entryButton)) entryButton.SetActive(true);
        if (_shownOnce) return;
        _shownOnce = true;
        if (EngineObject.Alive(dailyReward)) dailyReward.AutoShowDailyRewardWindow();
    }

    public void MainMenuClosed()
    {
        if (EngineObject.Alive(entryButton)) entryButton.SetActive(false);
    }
}

using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;

// The rewarded offers of a level run: another chance, skipping the level, and the win screen's multiplier.
public sealed partial class GameManager
{
    private static readonly RewardEvents GetChanceEvents = new(
        "lose_GetChance_click", "lose_lvl_{0}_GetChance_click",
        "lose_GetChance_success", "lose_lvl_{0}_GetChance_showed",
        "lose_GetChance_failed", "lose_lvl_{0}_GetChance_failed",
        "lose_GetChance_rewarded", "lose_lvl_{0}_GetChance_rewarded");

    private static readonly RewardEvents SkipOnGameplayEvents = new(
        "GP_skip_click", "GP_lvl_{0}_skip_click",
        "GP_skip_success", "GP_lvl_{0}_skip_showed",
        "GP_skip_failed", "GP_lvl_{0}_skip_failed",
        "GP_skip_rewarded", "GP_lvl_{0}_skip_rewarded");

    private static readonly RewardEvents SkipOnLoseEvents = new(
        "lose_skip_click", "lose_lvl_{0}_skip_click",
        "lose_skip_success", "lose_lvl_{0}_skip_showed",
        "lose_skip_failed", "lose_lvl_{0}_skip_failed",
        "lose_skip_rewarded", "lose_lvl_{0}_skip_rewarded");

    private static readonly RewardEvents MultiplierEvents = new(
        "WIN_2x_click", "WIN_lvl_{0}_2x_click",
        "WIN_2x_success", "WIN_lvl_{0}_2x_showed",
        "WIN_2x_failed", "WIN_lvl_{0}_2x_failed",
        "WIN_2x_rewarded", "WIN_lvl_{0}_2x_rewarded");

    [NotCopied] private readonly RewardedRequest _chanceRequest = new();
    [NotCopied] private readonly RewardedRequest _skipRequest = new();
    [NotCopied] private readonly RewardedRequest _2xRequest = new();
    [NotCopied] private bool _levelSkipped;
    [NotCopied] private bool _2xPaid;

    /// <summary>Raised once the multiplier's coins have been credited (the win screen turns "no thanks" into "next").</summary>
    public GameEvent On2xRewarded { get; set; } = new();

    /// <summary>The multiplier reward has been paid in this run.</summary>
    public bool MultiplierPaid => _2xPaid;

    /// <summary>Another chance for a rewarded ad: one chance is used and play goes on; no life is given back.</summary>
    public void GetLifeChance()
    {
        // With every chance used there is nothing to give, so no ad is asked for.
        if (_currentChance <= 0)
            return;
        Rewarded(_chanceRequest, GetChanceEvents, () =>
        {
            UseChance();
            Depot.ActionManager.OnGetChance.Raise();
        });
    }

    /// <summary>Skips the level from play for a rewarded ad: the next level number, and the scene reloaded on it.</summary>
    public void SkipLevelOnGameplay()
    {
        if (_levelSkipped)
            return;
        Rewarded(_skipRequest, SkipOnGameplayEvents, () =>
        {
            SkipLevel();
            Depot.SceneLoader.LoadAndActvateScene();
        });
    }

    /// <summary>Skips the level from the lose screen for a rewarded ad: the reload the lose screen started is let in.</summary>
    public void SkipLevelOnLose()
    {
        if (_levelSkipped)
            return;
        Rewarded(_skipRequest, SkipOnLoseEvents, () =>
        {
            SkipLevel();
            Depot.SceneLoader.ActivateScene();
        });
    }

    /// <summary>
    /// Multiplies the level's coins by the needle's value for a rewarded ad. The level's coins were
    /// credited at the finish, so only the difference is added: the level pays m times its coins in
    /// all, as the win screen counts, and pays it once.
    /// </summary>
    public void _2xButton(Button _2xButton)
    {
        if (_2xPaid)
            return;
        Rewarded(_2xRequest, MultiplierEvents, () =>
        {
            if (_2xPaid)
                return;
            _2xPaid = true;
            if (_2xButton != null)
                _2xButton.Interactable = false;
            var multiplier = (int)MathF.Floor(Depot._2xSliderChecker.GiveValue);
            var earned = Depot.PlayerReference?.PlayerTrigger?.EarnedCoins ?? 0;
            if (multiplier > 1)
                IncrementCoins((multiplier - 1) * earned);
            Depot.UIManager?.WinTextAnimon2X(multiplier);
            Depot.UIManager?.UpdateCoinCurrencyCounters();
            Depot.ItemSpawner?.ShowWin2XCash();
            On2xRewarded.Invoke();
        });
    }

    private void SkipLevel()
    {
        _levelSkipped = true;
        SetTimeScale = 1f;
        Depot.LevelManager.LevelNumber++;
    }

    /// <summary>
    /// The pattern of every rewarded action: the click pair, then a rewarded ad whose shown and failed
    /// answers log their pairs and whose granted answer runs <paramref name="reward"/> and the rewarded
    /// pair. Without an ads facade the editor is rewarded at once and a player's build does nothing more.
    /// </summary>
    private void Rewarded(RewardedRequest request, RewardEvents events, Action reward)
    {
        var ticket = request.Begin(Time.UnscaledTime);
        if (ticket is null)
            return;
        LogPair(events.Click, events.LevelClick);
        void Grant()
        {
            if (!ticket.TryGrant())
                return;
            reward();
            LogPair(events.Rewarded, events.LevelRewarded);
        }
        if (AdsManager.Instance is { } ads)
        {
            // The close answer only ends the request: a closed ad without its reward grants nothing.
            ads.ShowRewarded(-1, true,
                onViewSuccess: () =>
                {
                    ticket.Shown();
                    LogPair(events.Shown, events.LevelShown);
                },
                onAdClose: ticket.Ended,
                onViewFail: () =>
                {
                    ticket.Ended();
                    LogPair(events.Failed, events.LevelFailed);
                },
                onRewardGranted: Grant);
        }
        else if (Device.IsEditor)
        {
            Grant();
        }
        else
        {
            ticket.Ended();
        }
    }

    private sealed record RewardEvents(
        string Click, string LevelClick,
        string Shown, string LevelShown,
        string Failed, string LevelFailed,
        string Rewarded, string LevelRewarded);
}

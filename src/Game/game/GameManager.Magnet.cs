using System.Globalization;
using Quenlo.Monetization;
using Rollway.Engine;
using VelmoraAssets.Firebase;

// The coin magnet reward of the in-world offer.
public sealed partial class GameManager
{
    public const string MAGNET_PATH = "Player Data/Magnet";

    /// <summary>
    /// The magnet reward: a rewarded ad, and when it grants its reward the offer <paramref name="_3DBtn"/>
    /// is hidden and the ball gets a magnet. Without an ads facade the editor gets the reward at once.
    /// The in-world offer shows its own ad and then calls <see cref="GrantMagnet"/>, so one ad gives one magnet.
    /// </summary>
    public void Magnet_RVD(GameObject _3DBtn)
    {
        LogPair("GP_magnet_click", "GP_lvl_{0}_magnet_click");
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowRewarded(-1, true,
                onViewSuccess: () => LogPair("GP_magnet_success", "GP_lvl_{0}_magnet_showed"),
                onAdClose: null,
                onViewFail: () => LogPair("GP_magnet_failed", "GP_lvl_{0}_magnet_failed"),
                onRewardGranted: () => GrantMagnet(_3DBtn));
        }
        else if (Device.IsEditor)
        {
            GrantMagnet(_3DBtn);
        }
    }

    /// <summary>The magnet reward itself, once its ad has been watched: the offer hidden, the magnet on the ball.</summary>
    public void GrantMagnet(GameObject offer)
    {
        if (offer != null)
            offer.SetActive(false);
        AttachMagnet();
        LogPair("GP_magnet_rewarded", "GP_lvl_{0}_magnet_rewarded");
    }

    /// <summary>Puts a coin magnet on the ball for the rest of the attempt; null without the magnet template.</summary>
    public Magnet? AttachMagnet()
    {
        var template = Content.Load<GameObject>(MAGNET_PATH);
        if (template == null)
            return null;
        var magnet = Instantiate(template).GetComponent<Magnet>();
        var player = Depot.PlayerReference;
        if (magnet != null && player != null)
            magnet.Player = player.Transform;
        return magnet;
    }

    /// <summary>Logs the general name, then the name carrying the current level number.</summary>
    private void LogPair(string general, string perLevel)
    {
        var analytics = GenericFirebaseEvent.Main;
        analytics.LogEvent(general);
        var levels = Depot.LevelManager;
        var level = levels != null ? levels.LevelNumber : Prefs.GetInt(LevelManager.LEVEL_PREF, 1);
        analytics.LogEvent(string.Format(CultureInfo.InvariantCulture, perLevel, level));
    }
}

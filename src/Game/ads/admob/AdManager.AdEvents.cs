/*
 * Holds the rewarded-ad events that AdManager exposes through RewardedAdEvents, created once with
 * their holder so the same objects serve every load and show.
 */
using Rollway.Engine;

namespace VelmoraAssets.AdMob;

public partial class AdManager
{
    /// <summary>Events raised alongside every AdMob rewarded callback; game code adds no listener.</summary>
    public sealed class AdEvents
    {
        public GameEvent OnAdRequested { get; } = new();
        public GameEvent OnAdLoadSuccess { get; } = new();
        public GameEvent OnAdLoadFail { get; } = new();
        /// <summary>
        /// AdManager raises this before it checks CanShowAd, so a refused request still raises it,
        /// followed by _onAdNotAvailable.
        /// </summary>
        public GameEvent OnAdCalled { get; } = new();
        public GameEvent OnAdOpen { get; } = new();
        public GameEvent OnAdClose { get; } = new();
        public GameEvent OnAdViewSuccess { get; } = new();
        public GameEvent OnAdViewFail { get; } = new();
        public GameEvent OnRewardGranted { get; } = new();
    }
}

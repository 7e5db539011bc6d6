/*
 * Carries one AdMob rewarded ad from request through show to the next load. A load destroys the
 * held ad, asks the SDK for another and posts the answer through the manager's BroadcastAdResult,
 * where it is stored or treated as a failure with an optional delayed retry. A show wraps the held
 * ad in a Show object, whose flags drop repeated events and whose close or failure can start
 * another load. Loads and shows need an Owner, which RewardeddAd sets when its unit array is
 * assigned; without one they return at once.
 */
using Quenlo.MMP;
using Rollway.Engine;
using Rollway.Sdk.AdMob;

namespace VelmoraAssets.AdMob;

public partial class RewardeddAd
{
    /// <summary>
    /// One AdMob ad unit: its ID, whether the automatic rotation skips it, and the one ad it holds.
    /// The SDK reports on worker threads; every result is handed to the main thread before it touches
    /// the unit or reaches game code. Each show reports each of its outcomes at most once.
    /// </summary>
    public sealed class RewardedAdUnit
    {
        private Action? _onAdRequested;
        private Action? _onLoadSuccess;
        private Action? _onLoadFail;
        private RewardedAd? _rewardedAd;
        private Routine? _adReloadRoutine;
        private int _adRequestsSent;
        /// <summary>
        /// Set by a failed load and read by Reload, so a reload repeats the retry choice of the
        /// last failure; it is false until a load has failed.
        /// </summary>
        private bool _reloadOnLoadFail;
        private bool _reloadAfterCompletion;
        private int _loadGeneration;

        public string AdUnitID { get; set; } = "";

        public bool ExcludeFromAutoplay { get; set; }

        /// <summary>
        /// Holding an ad is not enough: the ad itself is asked too, since CanShowAd can be false
        /// for an ad that is held.
        /// </summary>
        public bool IsAdAvailable => _rewardedAd is { } ad && ad.CanShowAd();

        /// <summary>This unit's own failed loads since its last success or reset.</summary>
        public int AdRequestsSent => _adRequestsSent;

        internal RewardeddAd? Owner { get; set; }

        private AdManager? Manager => Owner?.Manager;

        private Logger? Log => Owner?.Logger;

        public void LoadRewardedAd(bool reload, Action? onAdRequested, Action? onLoadSuccess, Action? onLoadFail)
        {
            var manager = Manager;
            if (Owner is null || manager is null)
                return;
            DestroyAd();
            var id = Owner.IsDevelopmentBuild ? TEST_AD_ID : AdUnitID;
            _onAdRequested = onAdRequested;
            var request = manager.GenerateAdRequest(false, onAdRequested + manager.RewardedAdEvents.OnAdRequested.Invoke);
            // A newer load makes an older one's late answer stale.
            var generation = ++_loadGeneration;
            try
            {
                // If load 1 is still open when load 2 starts, the counter stands at 2; answer 1
                // then fails the comparison and its ad is destroyed, so it cannot replace the ad
                // of load 2.
                RewardedAd.Load(id, request, (ad, error) => manager.BroadcastAdResult(() =>
                {
                    if (generation == _loadGeneration)
                        Loaded(ad, error?.ToString(), reload, onLoadSuccess, onLoadFail);
                    else
                        ad?.Destroy();
                }));
            }
            catch (Exception e)
            {
                // An exception from the call itself takes the path of a failed load, so the retry
                // and the fail callbacks still happen.
                manager.BroadcastAdResult(() => Loaded(null, e.Message, reload, onLoadSuccess, onLoadFail));
            }
        }

        private void Loaded(RewardedAd? ad, string? error, bool reload, Action? onLoadSuccess, Action? onLoadFail)
        {
            var manager = Manager;
            if (manager is null)
                return;
            if (ad is null)
            {
                Log?.Warning("Error Loading Rewarded Ad : " + (error ?? "no ad"));
                // With reload the unit waits by its own count: the first failure waits 2 seconds
                // and makes the count 1, the second waits 4, and from the sixth on the wait stays
                // at 64. The rotation loads with false and schedules its own retry through
                // onLoadFail, so only one of the two counts grows.
                _reloadOnLoadFail = reload;
                if (reload)
                    manager.BroadcastAdResult(() => _adReloadRoutine = Owner!.ScheduleRetry(ref _adRequestsSent, Reload, ResetReloadRequests));
                else
                    ResetReloadRequests();
                _onLoadFail = onLoadFail;
                onLoadFail?.Invoke();
                manager.RewardedAdEvents.OnAdLoadFail.Invoke();
                return;
            }
            Log?.Info("Rewarded Ad Loaded : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            // Stops a retry that is still waiting; if it ran later, its load would begin by
            // destroying the ad just stored.
            ResetReloadRequests();
            _onLoadSuccess = onLoadSuccess;
            onLoadSuccess?.Invoke();
            manager.RewardedAdEvents.OnAdLoadSuccess.Invoke();
        }

        /// <summary>Loads again with this unit's retry flag and its stored callbacks.</summary>
        public void Reload() => LoadRewardedAd(_reloadOnLoadFail, _onAdRequested, _onLoadSuccess, _onLoadFail);

        /// <summary>
        /// With reload, this same unit loads again when the show ends. The rotation passes false
        /// and adds its own Reload to the close and fail callbacks instead, so that the next load
        /// follows the rotation's pointer.
        /// </summary>
        public void ShowRewardedAd(bool reload, Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
        {
            var manager = Manager;
            if (manager is null)
                return;
            _reloadAfterCompletion = reload;
            var ad = _rewardedAd;
            if (ad is null || !ad.CanShowAd())
            {
                // A show without a ready ad ends here with a log entry; none of the callbacks is
                // called.
                Log?.Warning("Rewarded Ad Not Ready");
                return;
            }
            // Built before ad.Show because the constructor subscribes to the ad's events; built
            // afterwards, it could miss an early one.
            var show = new Show(this, manager, ad, onAdOpen, onAdClose, onViewSuccess, onViewFail, onRewardGranted);
            Log?.Info("Showing Rewarded Ad");
            manager.RewardedAdActive = true;
            try
            {
                ad.Show(show.RewardEarned);
            }
            catch (Exception e)
            {
                manager.BroadcastAdResult(() => show.Failed(e.Message));
            }
        }

        public void CheckAndPerformReload()
        {
            if (_reloadAfterCompletion)
                Manager?.BroadcastAdResult(Reload);
        }

        public void DestroyRewardedAd(bool stopReloading)
        {
            if (stopReloading)
                ResetReloadRequests();
            DestroyAd();
        }

        public void ResetReloadRequests()
        {
            _adRequestsSent = 0;
            // The routine is captured now because the stop is posted and may run after a newer
            // retry has been stored. The reference check clears the field only if it still holds
            // the captured routine.
            var pending = _adReloadRoutine;
            Manager?.BroadcastAdResult(() =>
            {
                Manager?.StopReloading(pending);
                if (ReferenceEquals(_adReloadRoutine, pending))
                    _adReloadRoutine = null;
            });
        }

        private void DestroyAd()
        {
            _rewardedAd?.Destroy();
            _rewardedAd = null;
        }

        /// <summary>One show of one ad: its SDK events posted to the main thread, each outcome at most once.</summary>
        private sealed class Show
        {
            /// <summary>Real seconds after the reward within which the ad must report its close.</summary>
            private const float SilentCloseSeconds = 10f;

            private readonly RewardedAdUnit _unit;
            private readonly AdManager _manager;
            private readonly Action? _onAdOpen, _onAdClose, _onViewSuccess, _onViewFail, _onRewardGranted;
            /// <summary>
            /// Closed and Failed share _ended, so a show ends once, by whichever of the two runs
            /// first.
            /// </summary>
            private bool _opened, _ended, _impression, _rewarded;
            /// <summary>
            /// An int swapped atomically, because the paid event is handled without being posted to
            /// the main thread; the exchange returns 0 the first time and 1 after that.
            /// </summary>
            private int _paid;

            public Show(RewardedAdUnit unit, AdManager manager, RewardedAd ad, Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
            {
                (_unit, _manager) = (unit, manager);
                (_onAdOpen, _onAdClose, _onViewSuccess, _onViewFail, _onRewardGranted) = (onAdOpen, onAdClose, onViewSuccess, onViewFail, onRewardGranted);
                ad.OnAdFullScreenContentOpened += () => manager.BroadcastAdResult(Opened);
                ad.OnAdFullScreenContentClosed += () => manager.BroadcastAdResult(Closed);
                ad.OnAdFullScreenContentFailed += error => manager.BroadcastAdResult(() => Failed(error?.ToString() ?? ""));
                ad.OnAdImpressionRecorded += () => manager.BroadcastAdResult(Impression);
                // Revenue is tracked on the SDK's thread, as the tracker allows.
                ad.OnAdPaid += value =>
                {
                    if (Interlocked.Exchange(ref _paid, 1) == 0)
                        SolarEngineManager.trackAdmobAdRewardedImpression(value, ad);
                };
            }

            public void RewardEarned(Reward reward) => _manager.BroadcastAdResult(() =>
            {
                // _ended is not tested here, so a reward that arrives after the close is still
                // granted.
                if (_rewarded)
                    return;
                _rewarded = true;
                _manager.StartCoroutine(CloseIfSilent());
                _unit.Log?.Info("Reward " + reward?.Type + " Granted : " + reward?.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _onRewardGranted?.Invoke();
                _manager.RewardedAdEvents.OnRewardGranted.Invoke();
            });

            /// <summary>An ad whose reward came but whose close never does is taken as closed, so the rotation goes on.</summary>
            private System.Collections.IEnumerator CloseIfSilent()
            {
                yield return new WaitForSecondsRealtime(SilentCloseSeconds);
                if (_ended)
                    yield break;
                _unit.Log?.Warning("Rewarded ad did not report its close; it is taken as closed");
                Closed();
            }

            private void Opened()
            {
                // An open that arrives after the end is dropped; it would otherwise set
                // RewardedAdActive again with no close left to clear it.
                if (_opened || _ended)
                    return;
                _opened = true;
                _unit.Log?.Info("Rewarded ad opened.");
                _manager.RewardedAdActive = true;
                _onAdOpen?.Invoke();
                _manager.RewardedAdEvents.OnAdOpen.Invoke();
            }

            private void Closed()
            {
                if (_ended)
                    return;
                _ended = true;
                _unit.Log?.Info("Rewarded ad closed.");
                // Cleared before the reload and the callbacks, so code called from them no longer
                // sees an active ad.
                _manager.RewardedAdActive = false;
                _unit.CheckAndPerformReload();
                _onAdClose?.Invoke();
                _manager.RewardedAdEvents.OnAdClose.Invoke();
            }

            public void Failed(string error)
            {
                if (_ended)
                    return;
                _ended = true;
                _unit.Log?.Warning("Rewarded ad Failed to Show. " + error);
                _manager.RewardedAdActive = false;
                _unit.CheckAndPerformReload();
                _onViewFail?.Invoke();
                _manager.RewardedAdEvents.OnAdViewFail.Invoke();
            }

            /// <summary>
            /// View success means a recorded impression, not an earned reward; one show can report
            /// both, each through its own flag.
            /// </summary>
            private void Impression()
            {
                if (_impression)
                    return;
                _impression = true;
                _unit.Log?.Info("Rewarded ad recorded an impression.");
                _onViewSuccess?.Invoke();
                _manager.RewardedAdEvents.OnAdViewSuccess.Invoke();
            }
        }
    }
}

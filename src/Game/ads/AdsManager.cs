using Rollway.Engine;

namespace Quenlo.Monetization;

/// <summary>
/// The single door through which game code asks for a rewarded ad. Only its entry point exists so
/// far: the networks behind it are not wired yet, so no facade is placed in any scene,
/// <see cref="Instance"/> stays absent, and every caller takes its no-facade path.
/// </summary>
public class AdsManager : Component
{
    private static AdsManager? _instance;

    /// <summary>The facade of the running game: the first whose scene started; absent while none has.</summary>
    public static AdsManager? Instance => LiveInstance.Of(_instance);

    protected override void Awake()
    {
        if (Instance == null)
            _instance = this;
    }

    /// <summary>
    /// Shows a rewarded ad of unit <paramref name="adIndex"/> (-1: the network's current unit). The
    /// reward is to be given in <paramref name="onRewardGranted"/> only; when no ad can be shown none
    /// of the callbacks runs. To be filled by the ads facade: until then nothing is shown.
    /// </summary>
    public virtual void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
    {
    }
}

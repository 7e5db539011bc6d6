using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Monetization;

/// <summary>What a rewarded button tells the player about its ad.</summary>
public enum RewardedButtonState
{
    /// <summary>The network can show ads but the ad is still loading: greyed, with a turning spinner.</summary>
    Loading = 0,

    /// <summary>An ad is ready: the button's own colours.</summary>
    Ready = 1,

    /// <summary>No ad can be shown now (offline, or the network has not started): greyed, "Not available".</summary>
    NotAvailable = 2,
}

/// <summary>
/// The looks of a rewarded button: a greyed face with a spinner while its ad loads, a greyed face
/// with a "Not available" caption while none can be shown. The button's component sets <see cref="State"/>; the look
/// changes only when the state does.
/// </summary>
public sealed class RewardedButtonLook : Component
{
    private const float SpinDegreesPerSecond = 300f;

    private static readonly Color Grey = new(0.62f, 0.6f, 0.68f);

    private RewardedButtonState _state = RewardedButtonState.Ready;
    private bool _applied;
    private Color _faceColor;

    public GameObject? Spinner { get; set; }

    public GameObject? NotAvailableCaption { get; set; }

    /// <summary>The face greyed while the ad is not ready.</summary>
    public Graphic? Face
    {
        get => _face;
        set
        {
            _face = value;
            if (value is not null)
                _faceColor = value.Color;
        }
    }

    private Graphic? _face;

    /// <summary>Follow the facade: ready while the main or fallback network has an ad, loading while one can show ads but has none yet.</summary>
    public bool FollowAds { get; set; }

    public RewardedButtonState State
    {
        get => _state;
        set
        {
            if (_state == value && _applied)
                return;
            _state = value;
            _applied = true;
            Spinner?.SetActive(value == RewardedButtonState.Loading);
            NotAvailableCaption?.SetActive(value == RewardedButtonState.NotAvailable);
            if (_face is not null)
                _face.Color = value == RewardedButtonState.Ready ? _faceColor : Color.Lerp(_faceColor, Grey, 0.75f);
        }
    }

    protected override void Update()
    {
        if (FollowAds)
            State = FacadeState();
        if (Spinner is { ActiveSelf: true } spinner)
            spinner.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SpinDegreesPerSecond * MathF.PI / 180f * Time.UnscaledDeltaTime);
    }

    private static RewardedButtonState FacadeState() =>
        AdsManager.Instance is not { } ads || !ads.CanShowAnyRewarded ? RewardedButtonState.NotAvailable
        : ads.Check_Rewarded_Available() ? RewardedButtonState.Ready
        : RewardedButtonState.Loading;

    /// <summary>Gives <paramref name="button"/> a spinner, a "Not available" caption and the look that switches them.</summary>
    public static RewardedButtonLook Attach(Button button)
    {
        var look = button.GameObject.AddComponent<RewardedButtonLook>();
        look.Face = button.TargetGraphic;
        var spinner = UIBuilder.CreateImage(button.Transform, "Spinner", Sprites.RoundedOutline(Sprites.PanelRadius, 16), Color.White);
        spinner.RaycastTarget = false;
        spinner.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(80f, 80f), new Vector2(-70f, 6f));
        var gap = UIBuilder.CreateImage(spinner.Transform, "Gap", Sprites.Circle(), UITheme.Current.Panel with { A = 0.9f });
        gap.RaycastTarget = false;
        gap.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(34f, 34f), new Vector2(-4f, -4f));
        look.Spinner = spinner.GameObject;
        var caption = UIBuilder.CreateLabel(button.Transform, "Not Available", "Not available", UITheme.Current.SmallSize, UITheme.Current.Text);
        caption.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(560f, 60f), new Vector2(0f, -44f));
        caption.OutlineWidth = 4f;
        caption.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.8f);
        look.NotAvailableCaption = caption.GameObject;
        look.State = RewardedButtonState.Loading;
        return look;
    }
}

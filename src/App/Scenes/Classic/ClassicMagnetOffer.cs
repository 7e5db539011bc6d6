using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.IronSource;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The menu's magnet for the coming run: a LevelPlay rewarded button (its events named in
/// "Config/RewardedButtons"). A tap shows a small loading overlay until the ad comes up; the reward
/// arms the magnet, the button gives way to a "MAGNET ON" tag, and the magnet goes on the ball as play
/// starts. A run that has its magnet offers none in the world: one magnet per attempt, one ad for it.
/// </summary>
public sealed class ClassicMagnetOffer
{
    private static UITheme Theme => UITheme.Current;

    public required Button Button { get; init; }
    public required RewardedButton Ad { get; init; }

    /// <summary>Shown in place of the button once the magnet is armed.</summary>
    public required GameObject ArmedTag { get; init; }

    /// <summary>The small overlay a tap shows while the ad is on its way.</summary>
    public required GameObject LoadingOverlay { get; init; }

    /// <summary>The ad has been watched: the coming run starts with a magnet.</summary>
    public bool Armed { get; private set; }

    public static ClassicMagnetOffer Build(ClassicScreens screens, ScriptDepot depot, RewardedButtonSettings settings)
    {
        var menu = screens.Menu.Transform;
        var button = UIBuilder.CreateButton(menu, "Magnet", "", Theme.Danger);
        ((RectTransform)button.Transform).SetAnchor(Vector2.Zero, new Vector2(300f, 150f), new Vector2(60f, 1050f));
        var caption = UIBuilder.CreateLabel(button.Transform.Find("Face")!, "Text", "MAGNET", Theme.BodySize, Theme.Text);
        caption.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(220f, 100f), new Vector2(-22f, 0f));
        caption.AutoSize = true;
        caption.WordWrap = false;
        ClassicScreens.AdBadge(button);
        var look = RewardedButtonLook.Attach(button);
        ((RectTransform)look.Spinner!.Transform).SetAnchor(new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-45f, 4f));
        // A button that follows LevelPlay waits, until LevelPlay first tells, like one whose video is still loading.
        button.Interactable = !settings.MagnetHandleInteractivity;

        var tag = UIBuilder.CreatePanel(menu, "Magnet On", new Color(0.1f, 0.07f, 0.25f, 0.7f), 50f);
        tag.RaycastTarget = false;
        tag.RectTransform.SetAnchor(Vector2.Zero, new Vector2(300f, 120f), new Vector2(60f, 1065f));
        var tagText = UIBuilder.CreateLabel(tag.Transform, "Text", "MAGNET ON", Theme.BodySize, Theme.Coin);
        tagText.RectTransform.StretchToParent(14f);
        tagText.AutoSize = true;
        tagText.WordWrap = false;
        tag.GameObject.SetActive(false);

        var overlay = UIBuilder.CreatePanel(menu, "Loading", new Color(0.1f, 0.07f, 0.25f, 0.88f), 50f);
        overlay.RaycastTarget = false;
        overlay.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(620f, 130f));
        UIBuilder.CreateLabel(overlay.Transform, "Text", "Loading ad...", Theme.BodySize, Color.White).RectTransform.StretchToParent(12f);
        overlay.GameObject.SetActive(false);
        overlay.GameObject.AddComponent<Loading>()._duration = settings.MagnetLoadingSeconds;
        // Game time stands still during an ad, so the overlay would outlast it: the ad coming up ends it.
        overlay.GameObject.AddComponent<HiddenByAdOpen>();

        var ad = button.GameObject.AddComponent<RewardedButton>();
        ad._handleInteractivity = settings.MagnetHandleInteractivity;
        settings.Magnet.ApplyTo(ad);
        var offer = new ClassicMagnetOffer { Button = button, Ad = ad, ArmedTag = tag.GameObject, LoadingOverlay = overlay.GameObject };
        // Bound before the button's own click handler asks for the ad, so the ad coming up finds the overlay shown.
        button.OnClick.AddListener(() => overlay.GameObject.SetActive(true));
        ad._reward.AddListener(offer.Arm);
        depot.ActionManager.OnGameplay.EVENT!.AddListener(() =>
        {
            if (offer.Armed)
                GiveMagnet(depot);
        });
        return offer;
    }

    private void Arm()
    {
        if (Armed)
            return;
        Armed = true;
        Button.GameObject.SetActive(false);
        ArmedTag.SetActive(true);
    }

    private static void GiveMagnet(ScriptDepot depot)
    {
        depot.GameManager.AttachMagnet();
        foreach (var trigger in EngineObject.FindObjectsOfType<Player3DTrigger>())
        {
            if (trigger._targetTag is { } tag && tag.TagName == AllTags.Magnet)
                trigger.GameObject.SetActive(false);
        }
    }

    /// <summary>Hides its object when a LevelPlay ad opens, listening only while it is shown.</summary>
    private sealed class HiddenByAdOpen : Component
    {
        protected override void OnEnable() => Rewarded.OnOpen.AddListener(Hide);

        protected override void OnDisable() => Rewarded.OnOpen.RemoveListener(Hide);

        private void Hide() => GameObject.SetActive(false);
    }
}

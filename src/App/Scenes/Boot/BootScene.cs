using System.Numerics;
using Rollway.App.Scenes.Services;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Boot;

/// <summary>
/// The boot scene: the loading screen with its decoration, the loading bar, the version and the
/// privacy-policy link, and the loader that counts the start, loads the chosen gameplay scene behind
/// it while the services start, and lets that scene take over. The loader's designer values are in
/// "Config/Loading".
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public const string SETTINGS_PATH = "Config/Loading";

    /// <summary>How many frames the screens wait at most for the loading screen's pictures.</summary>
    private const int ArtWaitFrames = 6;

    private static UITheme Theme => UITheme.Current;

    /// <summary>The loader and the screens of the boot scene composed last (for tests and tools).</summary>
    public static (GameLoader Loader, LoadingAnim Decoration, PrivacyPolicyScreen Policy, Button PolicyLink)? Last { get; private set; }

    /// <summary>
    /// Built in three steps, so the loading screen shows from about the fourth frame: its pictures (drawn
    /// on worker threads), then the menu song are started, then the screens are put together once the
    /// pictures are drawn (or a few frames have passed). The services,
    /// the music and the ball catalogue start behind it (<see cref="BootStart"/>). A build compiled by
    /// the JIT first waits for its code warm-up in the background (the first frames show the clear sky
    /// meanwhile); a precompiled build starts at once.
    /// </summary>
    public static IEnumerable<object?> Compose(Scene scene)
    {
#if !READY_TO_RUN
        var compiled = CodeWarmup.Completion;
        while (!compiled.IsCompleted)
            yield return null;
#endif
        var runtime = Runtime.Current;
        // The loading screen is the first thing shown: its pictures and the menu song are made on
        // worker threads meanwhile, and what it stands in front of starts once it is up (BootStart).
        BootArt.DrawAhead();
        yield return null;
        // A frame of its own: the process's first settings file read and first stored value cost
        // more than the rest of a frame's budget.
        GameMusic.PrefetchMenu(runtime);
        yield return null;
        // The screens put the pictures up: their drawing is given a few frames to finish on the workers
        // rather than waited for inside one frame.
        for (var frames = 0; !BootArt.IsReady && frames < ArtWaitFrames; frames++)
            yield return null;

        var canvas = UIBuilder.CreateCanvas("Loading Screen");
        var root = canvas.Transform;
        var loaderObject = new GameObject("Game Loader");
        // The loader begins once the services it waits for are up.
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<GameLoader>();
        new GameObject("Boot Start").AddComponent<BootStart>().Loader = loaderObject;
        Configure(loader, ConfigFile.Read(runtime.Content, runtime.Log, SETTINGS_PATH));

        var panel = UIBuilder.CreateImage(root, "Loading Panel", SpriteGenerator.VerticalGradient(Color.FromHex("#3D8BEA"), Color.FromHex("#CDEBFF")), Color.White);
        panel.RectTransform.StretchToParent();
        var decoration = panel.GameObject.AddComponent<LoadingAnim>();
        Decorate(panel.Transform, decoration);

        var bar = UIBuilder.CreateSlider(panel.Transform, "Loading Bar", 0f, 1f, 0f, Theme.Primary);
        bar.Interactable = false;
        // A loading bar has nothing to grab.
        bar.Transform.Find("Handle Slide Area")?.GameObject.SetActive(false);
        ((RectTransform)bar.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(760f, 56f), new Vector2(0f, 420f));
        var loading = UIBuilder.CreateLabel(panel.Transform, "Loading", "LOADING...", Theme.BodySize, Theme.Text);
        loading.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(760f, 90f), new Vector2(0f, 500f));
        loading.OutlineWidth = 4f;
        loading.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.55f);

        var start = UIBuilder.CreateButton(panel.Transform, "Start", "TAP TO PLAY", Theme.Success, () => loader.Pause = true);
        ((RectTransform)start.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, Theme.ButtonHeight), new Vector2(0f, 620f));
        // Only the progress-driven mode waits for the player.
        start.GameObject.SetActive(!loader.FakeLoading && loader.OriginalLoading);

        var version = UIBuilder.CreateLabel(panel.Transform, "Version", "v", Theme.SmallSize, Theme.Text, TextAnchor.MiddleRight);
        version.RectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(400f, 70f), new Vector2(-40f, 40f));

        var link = UIBuilder.CreateButton(panel.Transform, "Privacy Policy Link", "Privacy Policy", Color.Clear);
        ((RectTransform)link.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(460f, 90f), new Vector2(0f, 150f));
        StyleLink(link);

        var policy = PrivacyPolicyScreen.Build(root);
        link.OnClick.AddListener(loader.PrivacyPolicyOpen);
        link.OnClick.AddListener(policy.Text.ScrollToTop);
        policy.Back.OnClick.AddListener(loader.PrivacyPolicyClose);
        PanelKeys.On(policy.Panel).OnBack.AddListener(policy.Back.Press);

        loader.LoadingPanel = panel.GameObject;
        loader.PrivacyPolicyPanel = policy.Panel;
        loader.VersionText = version;
        loader.LoadingSlider = bar.Transform;
        loader.Tutorial = SceneNames.Tutorial;
        loader.ClassicMode = SceneNames.Classic;
        loader.MiniMode = SceneNames.Mini;
        Last = (loader, decoration, policy, link);
        // A light last step: the frame that ends a build also prepares the scene and collects the
        // build's garbage.
        yield return null;
    }

    private static void Configure(GameLoader loader, ConfigFile settings)
    {
        loader.DisableEditorTutorialCheck = settings.Flag("disableEditorTutorialCheck", true);
        loader.AllowTutorialCheck = settings.Flag("allowTutorialCheck", true);
        loader.AllowMiniModeCheck = settings.Flag("allowMiniModeCheck", false);
        loader.FakeLoading = settings.Flag("fakeLoading", true);
        loader.FakeLoadingDuration = settings.Number("fakeLoadingDuration", 3f, 0f, 60f);
        loader.OriginalLoading = settings.Flag("originalLoading", true);
        loader.ExtraTimeInOriginalLoading = settings.Number("extraTimeInOriginalLoading", 1f, 0f, 60f);
        loader.RotateOnly = settings.Flag("rotateOnly", false);
        loader.FillAmountOnly = settings.Flag("fillAmountOnly", true);
    }

    /// <summary>The sun with its rays, three clouds, the title, the ball rolling in and the glasses that land on it.</summary>
    private static void Decorate(Transform panel, LoadingAnim decoration)
    {
        var rays = UIBuilder.CreateImage(panel, "Sun Rays", BootArt.SunRays, Color.FromHex("#FFF3B0"));
        rays.RaycastTarget = false;
        rays.Type = ImageType.Filled;
        rays.FillMethod = FillMethod.Radial360;
        rays.FillOrigin = 2;
        rays.FillAmount = 0f;
        rays.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(1500f, 1500f), new Vector2(0f, 330f));
        var sun = UIBuilder.CreateImage(panel, "Sun", Sprites.Circle(256), Color.FromHex("#FFD23F"));
        sun.RaycastTarget = false;
        sun.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(300f, 300f), new Vector2(0f, 330f));

        var cloud1 = Picture(panel, "Cloud1", BootArt.Cloud, new Vector2(420f, 210f), new Vector2(300f, 720f));
        var cloud2 = Picture(panel, "Cloud2", BootArt.Cloud, new Vector2(340f, 170f), new Vector2(-140f, 520f));
        var cloud3 = Picture(panel, "Cloud3", BootArt.Cloud, new Vector2(300f, 150f), new Vector2(120f, -440f));

        var title = UIBuilder.CreateLabel(panel, "Title", "ROLLWAY", Theme.TitleSize * 1.5f, Theme.Text);
        title.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(1000f, 240f), new Vector2(0f, 30f));
        title.ShadowOffset = new Vector2(0f, -10f);
        title.ShadowColor = new Color(0.1f, 0.05f, 0.3f, 0.45f);
        title.OutlineWidth = 6f;
        title.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.55f);

        // The ball rolls in from the left and stops under the title's end; the glasses sit on it and hop.
        var ball = Picture(panel, "Ball", BootArt.Ball, new Vector2(230f, 230f), new Vector2(-760f, -230f));
        var glasses = Picture(panel, "Glasses", BootArt.Glasses, new Vector2(170f, 64f), new Vector2(328.5f, -206f));

        decoration.SunRays = rays;
        decoration.Cloud1 = cloud1;
        decoration.Cloud2 = cloud2;
        decoration.Cloud3 = cloud3;
        decoration.Ball = ball;
        decoration.Glasses = glasses;
        var startUp = decoration.GameObject.AddComponent<Quenlo.Essentials.Management.StartEvents>();
        startUp.OnStart.AddListener(decoration.FillAmountRays);
    }

    private static Transform Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var image = UIBuilder.CreateImage(parent, name, sprite, Color.White);
        image.RaycastTarget = false;
        image.RectTransform.SetAnchor(new Vector2(0.5f), size, position);
        return image.Transform;
    }

    /// <summary>A text link: no button face, white underlined text.</summary>
    private static void StyleLink(Button link)
    {
        foreach (var image in link.GetComponentsInChildren<Image>())
            image.Color = Color.Clear;
        if (link.GetComponentInChildren<Label>() is { } text)
        {
            text.AutoSize = false;
            text.FontSize = Theme.BodySize;
            text.ShadowColor = Color.Clear;
            text.Color = Theme.Text;
            var underline = UIBuilder.CreateImage(text.Transform, "Underline", null, Theme.Text);
            underline.RaycastTarget = false;
            underline.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(330f, 4f), new Vector2(0f, -4f));
        }
    }
}

using System.Globalization;
using System.Numerics;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Mini;

/// <summary>
/// The mini mode, "Mini Sprint": short tracks raced against the clock. The classic scene's play on one
/// of the mini tracks, all built at start as the alternatives of a <see cref="MiniMode"/> switcher that
/// the menu's arrows step through; the HUD counts the chosen track's par time down and time running
/// out loses the round. A win pays the coins as usual and the next round takes the next track.
/// </summary>
public static class MiniScene
{
    public const string Name = "Mini";

    /// <summary>The mini tracks' resource paths, numbered from 1.</summary>
    public const string LEVEL_DIRECTORY = "Level Data/Mini Tracks/Mini";

    public const int TrackCount = 3;

    private static UITheme Theme => UITheme.Current;

    /// <summary>The round and the switcher of the mini scene composed last (for tests and tools).</summary>
    public static (MiniRound Round, MiniMode Selector, Button Left, Button Right)? Last { get; private set; }

    public static IEnumerable<object?> Compose(Scene scene)
    {
        ClassicScene.Parts? built = null;
        foreach (var step in ClassicScene.Build(TrackPath(1), p => built = p))
            yield return step;
        var parts = built!;
        ClassicScene.WithoutLevelSkips(parts);
        var depot = parts.Depot;
        var screens = parts.Screens;
        ClassicScene.BindAnalytics(depot, Name, numbered: false);

        if (screens.Menu.Transform.Find("Title")?.GetComponent<Label>() is { } title)
        {
            title.Text = "MINI SPRINT";
            // A longer name than the game's: a size that keeps it clear of the corner buttons.
            title.FontSize = Theme.TitleSize * 1.2f;
        }
        depot.UIManager.CurrentLevelText = [];

        var selector = depot.GameObject.AddComponent<MiniMode>();
        var round = depot.GameObject.AddComponent<MiniRound>();
        round.Selector = selector;
        round.TimerText = screens.HudLevel;
        round.TrackText = screens.MenuLevel;

        var left = Arrow(screens.Menu.Transform, "Previous Track", "<", -1f);
        var right = Arrow(screens.Menu.Transform, "Next Track", ">", 1f);
        left.OnClick.AddListener(() => round.Choose(false));
        right.OnClick.AddListener(() => round.Choose(true));

        // The first track is the level the scene builds; the others are built beside it as alternatives.
        var levels = depot.LevelManager;
        parts.StartUp.OnStart.AddListener(() =>
        {
            var tracks = new List<GameObject>();
            if (levels.CurrentLevel is { } first)
                tracks.Add(first);
            for (var n = 2; n <= TrackCount; n++)
            {
                var template = Runtime.Current.Content.Load<GameObject>(TrackPath(n));
                if (template is not null)
                    tracks.Add(EngineObject.Instantiate(template, levels._level_Init_Pos, worldPositionStays: false));
            }
            selector.Modes = [.. tracks];
            round.ShowStoredTrack();
        });

        var actions = depot.ActionManager;
        actions.OnGameplay.EVENT!.AddListener(round.StartRound);
        actions.OnFinish.EVENT!.AddListener(round.StopRound);
        actions.OnLose.EVENT!.AddListener(round.StopRound);
        actions.OnOutOfLife.EVENT!.AddListener(round.StopRound);

        var loseText = screens.LosePanel.Transform.Find("Body")?.Find("Subtitle")?.GetComponent<Label>();
        round.OnTimeUp.AddListener(() =>
        {
            if (loseText is not null)
                loseText.Text = "Time's up! Give it another sprint";
        });
        // The win screen's button goes on to the next track.
        screens.Next.OnClick.AddListener(() => round.Choose(true));

        AddModeButton(depot, screens, "CLASSIC", ClassicScene.Name);
        Last = (round, selector, left, right);
    }

    public static string TrackPath(int number) => LEVEL_DIRECTORY + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A menu button in the bottom corner that loads another gameplay scene.</summary>
    public static Button AddModeButton(ScriptDepot depot, ClassicScreens screens, string caption, string sceneName)
    {
        var button = UIBuilder.CreateButton(screens.Menu.Transform, caption + " Mode", caption, Theme.Primary);
        ((RectTransform)button.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(260f, 130f), new Vector2(50f, 60f));
        var loader = depot.SceneLoader;
        button.OnClick.AddListener(() =>
        {
            loader.reloadScene = false;
            loader.OtherSceneToLoad = sceneName;
            loader.LoadAndActvateScene();
        });
        return button;
    }

    private static Button Arrow(Transform menu, string name, string caption, float side)
    {
        var button = UIBuilder.CreateButton(menu, name, caption, Theme.Secondary);
        ((RectTransform)button.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(140f, 140f), new Vector2(side * 440f, -500f));
        return button;
    }
}

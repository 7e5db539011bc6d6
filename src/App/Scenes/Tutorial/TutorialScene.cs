using System.Numerics;
using Quenlo.Essentials.QueueSystem;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Tutorial;

/// <summary>
/// The tutorial: the classic scene on a short, wide track, with a hint banner that follows what the
/// player does and a skip button. Winning or skipping marks the tutorial done and goes on to the
/// classic game; losing retries the tutorial.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    /// <summary>The tutorial's track.</summary>
    public const string LEVEL_PATH = "Level Data/Tutorial/Tutorial";

    private static UITheme Theme => UITheme.Current;

    /// <summary>The guide and the skip button of the tutorial composed last (for tests and tools).</summary>
    public static (TutorialGuide Guide, Button Skip)? Last { get; private set; }

    public static IEnumerable<object?> Compose(Scene scene)
    {
        ClassicScene.Parts? built = null;
        foreach (var step in ClassicScene.Build(LEVEL_PATH, p => built = p))
            yield return step;
        var parts = built!;
        ClassicScene.WithoutLevelSkips(parts);
        // A new player learns to roll first: the menu's gift waits for the game itself.
        if (parts.Depot.GetComponent<QueueManager>() is { } popups)
            popups.MenuQueue.Conditions = [];
        parts.Screens.FreeCoinsButton.GameObject.SetActive(false);
        var depot = parts.Depot;
        ClassicScene.BindAnalytics(depot, Name, numbered: false);

        // The tutorial is not a numbered level: its counters name it instead.
        var screens = parts.Screens;
        depot.UIManager.CurrentLevelText = [];
        screens.MenuLevel.Text = "TUTORIAL";
        screens.HudLevel.Text = "TUTORIAL";

        var canvas = screens.Canvas.Transform;
        var banner = UIBuilder.CreatePanel(canvas, "Hint", Theme.PanelText with { A = 0.88f });
        banner.RaycastTarget = false;
        banner.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(900f, 150f), new Vector2(0f, -660f));
        var text = UIBuilder.CreateLabel(banner.Transform, "Text", "", Theme.BodySize, Theme.Text);
        text.RectTransform.StretchToParent(14f);
        text.AutoSize = true;
        banner.Transform.DoScale(new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        var skip = UIBuilder.CreateButton(canvas, "Skip", "SKIP", Theme.Secondary);
        ((RectTransform)skip.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(260f, 130f), new Vector2(-40f, 60f));

        var guide = depot.GameObject.AddComponent<TutorialGuide>();
        guide.Hint = banner.GameObject;
        guide.HintText = text;

        // Done: the next load is the classic game, at once when skipped, by the win screen's button when won.
        var loader = depot.SceneLoader;
        guide.OnCompleted.AddListener(() =>
        {
            loader.reloadScene = false;
            loader.OtherSceneToLoad = ClassicScene.Name;
        });
        skip.OnClick.AddListener(() =>
        {
            guide.Complete();
            depot.GameManager.SetTimeScale = 1f;
            loader.LoadAndActvateScene();
        });
        // Out of balls or lost, the tutorial is retried (its reload is already under way): no skip there.
        var actions = depot.ActionManager;
        actions.OnFinish.EVENT!.AddListener(() => skip.GameObject.SetActive(false));
        actions.OnOutOfLife.EVENT!.AddListener(() => skip.GameObject.SetActive(false));
        actions.OnLose.EVENT!.AddListener(() => skip.GameObject.SetActive(false));
        actions.OnGetChance.EVENT!.AddListener(() => skip.GameObject.SetActive(true));
        Last = (guide, skip);
    }
}

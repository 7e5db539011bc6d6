/*
 * Shows the player's levels as two grids of buttons on a card that is built once and starts
 * hidden. Pressing the menu button takes a fresh list of records, returns to the first page, fills
 * the grids and shows the card; the page buttons only refill from that same list. Both grids share
 * one page number, so turning a page moves main and bonus levels together. Pressing a cell hands
 * its level to the replay choice and reloads the scene.
 */
using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The level select, opened from the menu: every main level the player has reached and, in their own
/// row, the bonus levels finished, each with its best time and medal. Choosing an earlier level
/// replays it (the stored level stays the player's progress); choosing the player's own level plays
/// it as usual. Both reload the scene onto its menu.
/// </summary>
public sealed class ClassicLevelSelect
{
    /// <summary>
    /// Columns and row counts set both the layout and the page size: 4 x 3 = 12 main levels and 4 x
    /// 2 = 8 bonus levels a page.
    /// </summary>
    private const int Columns = 4;
    private const int MainRows = 3;
    private const int BonusRows = 2;
    private const float CellWidth = 190f;
    private const float CellHeight = 170f;
    private const float Gap = 14f;

    private static UITheme Theme => UITheme.Current;

    private readonly List<GameObject> _cells = [];
    /// <summary>
    /// A snapshot from the last opening of the card, empty before that; page turns don't read the
    /// stored records again.
    /// </summary>
    private List<LevelRecord> _records = [];
    /// <summary>
    /// Counted from zero and kept within 0 to Pages - 1 by Turn.
    /// </summary>
    private int _page;

    public required GameObject Panel { get; init; }
    public required Button MenuButton { get; init; }
    public required Button Close { get; init; }
    public required Button PreviousPage { get; init; }
    public required Button NextPage { get; init; }
    public required Transform MainGrid { get; init; }
    public required Transform BonusGrid { get; init; }
    public required Label BonusHeading { get; init; }

    /// <summary>The level buttons on show, main levels first.</summary>
    public IReadOnlyList<Button> Cells => _cells.ConvertAll(c => c.GetComponent<Button>()!);

    public static ClassicLevelSelect Build(ClassicScreens screens, ScriptDepot depot)
    {
        var root = screens.Canvas.Transform;
        var backdrop = UIBuilder.CreateImage(root, "Level Select", null, Theme.Overlay);
        backdrop.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(backdrop.Transform, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(940f, 1500f), new Vector2(0f, 0f));
        var ribbon = UIBuilder.CreatePanel(card.Transform, "Ribbon", Theme.Primary);
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 170f), new Vector2(0f, 60f));
        var title = UIBuilder.CreateLabel(ribbon.Transform, "Title", "LEVELS", Theme.HeadingSize, Theme.Text);
        title.RectTransform.StretchToParent(16f);

        var mainHeading = Heading(card.Transform, "Main Heading", "LEVELS REACHED", -150f);
        _ = mainHeading;
        var mainGrid = Grid(card.Transform, "Main Grid", -220f, MainRows);
        var bonusHeading = Heading(card.Transform, "Bonus Heading", "BONUS LEVELS DONE", -800f);
        var bonusGrid = Grid(card.Transform, "Bonus Grid", -870f, BonusRows);

        var previous = UIBuilder.CreateButton(card.Transform, "Previous", "<", Theme.Secondary);
        Rect(previous.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(150f, 130f), new Vector2(60f, 60f));
        var next = UIBuilder.CreateButton(card.Transform, "Next", ">", Theme.Secondary);
        Rect(next.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(150f, 130f), new Vector2(-60f, 60f));
        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", Theme.Success);
        Rect(close.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(440f, 130f), new Vector2(0f, 60f));

        var menuButton = UIBuilder.CreateButton(screens.Menu.Transform, "Levels", "LEVELS", Theme.Secondary);
        Rect(menuButton.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(300f, 150f), new Vector2(60f, 820f));

        var view = new ClassicLevelSelect
        {
            Panel = backdrop.GameObject,
            MenuButton = menuButton,
            Close = close,
            PreviousPage = previous,
            NextPage = next,
            MainGrid = mainGrid,
            BonusGrid = bonusGrid,
            BonusHeading = bonusHeading,
        };
        view.Bind(screens, depot);
        foreach (var button in new[] { menuButton, close, previous, next })
            button.OnClick.AddListener(ClickSound);
        // Hidden only after the wiring is done; the grids stay empty until the menu button is
        // first pressed.
        backdrop.GameObject.SetActive(false);
        return view;
    }

    private void Bind(ClassicScreens screens, ScriptDepot depot)
    {
        MenuButton.OnClick.AddListener(() =>
        {
            // The level number is read at the press rather than at build time, so the list follows
            // progress made since the scene was built.
            _records = LevelRecords.Reached(Runtime.Current.Prefs, Runtime.Current.Content, depot.GameRules, depot.LevelManager.LevelNumber);
            _page = 0;
            Fill(depot);
            screens.Show(Panel);
        });
        Close.OnClick.AddListener(() => screens.Show(screens.Menu));
        // The back key presses the Close button itself, so both ways out run the same listeners,
        // click sound included.
        PanelKeys.On(Panel).OnBack.AddListener(Close.Press);
        PreviousPage.OnClick.AddListener(() => Turn(depot, -1));
        NextPage.OnClick.AddListener(() => Turn(depot, 1));
    }

    private int Pages
    {
        get
        {
            var main = _records.Count(r => !r.Pick.Bonus);
            var bonus = _records.Count - main;
            // The longer of the two lists decides, and an empty list still gives one page, which
            // keeps the upper bound of the clamp in Turn from falling below zero. With 30 main and
            // 9 bonus levels, the main list needs 3 pages and the bonus list 2, so there are 3.
            return Math.Max(1, Math.Max(PagesOf(main, MainRows), PagesOf(bonus, BonusRows)));
        }
    }

    /// <summary>
    /// Division rounded up: 12 levels in 3 rows give (12 + 11) / 12 = 1 page, 13 give 24 / 12 = 2,
    /// and none give 0.
    /// </summary>
    private static int PagesOf(int count, int rows) => (count + Columns * rows - 1) / (Columns * rows);

    private void Turn(ScriptDepot depot, int step)
    {
        _page = Math.Clamp(_page + step, 0, Pages - 1);
        Fill(depot);
    }

    /// <summary>Lays out this page's cells: main levels in the upper grid, bonus levels in the lower.</summary>
    private void Fill(ScriptDepot depot)
    {
        foreach (var cell in _cells)
            EngineObject.Destroy(cell);
        // Emptied along with the objects, so that Cells doesn't look for buttons on destroyed
        // ones.
        _cells.Clear();
        var main = _records.Where(r => !r.Pick.Bonus).Skip(_page * Columns * MainRows).Take(Columns * MainRows).ToList();
        // The shorter list can run out on a later page, which leaves its grid empty there.
        var bonus = _records.Where(r => r.Pick.Bonus).Skip(_page * Columns * BonusRows).Take(Columns * BonusRows).ToList();
        for (var i = 0; i < main.Count; i++)
            _cells.Add(Cell(MainGrid, i, main[i], depot));
        for (var i = 0; i < bonus.Count; i++)
            _cells.Add(Cell(BonusGrid, i, bonus[i], depot));
        // Asks the whole list, not this page's share, so a page past the last bonus level doesn't
        // claim that none are done.
        BonusHeading.Text = _records.Any(r => r.Pick.Bonus) ? "BONUS LEVELS DONE" : "BONUS LEVELS DONE: none yet";
        var paged = Pages > 1;
        PreviousPage.GameObject.SetActive(paged);
        NextPage.GameObject.SetActive(paged);
        PreviousPage.Interactable = _page > 0;
        NextPage.Interactable = _page < Pages - 1;
    }

    private static GameObject Cell(Transform grid, int index, LevelRecord record, ScriptDepot depot)
    {
        // The stored number can exceed the count of main levels, so it is capped: with 20 levels
        // and a stored 23, level 20 counts as the player's own. Bonus levels never do, even with
        // the same number.
        var own = !record.Pick.Bonus && record.Pick.Number == Math.Min(depot.LevelManager.LevelNumber, depot.GameRules.MainLevels.TotalLevels);
        var colour = record.Pick.Bonus ? Theme.Primary : own ? Theme.Success : Theme.Secondary;
        var number = record.Pick.Number.ToString(CultureInfo.InvariantCulture);
        var button = UIBuilder.CreateButton(grid, "Level " + (record.Pick.Bonus ? "B" : "") + number, number, colour);
        var column = index % Columns;
        var row = index / Columns;
        // Cells fill row by row from the grid's top left corner. Index 5 lands in column 1, row 1,
        // at x = 204 and y = -184.
        Rect(button.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(CellWidth, CellHeight),
            new Vector2(column * (CellWidth + Gap), -row * (CellHeight + Gap)));
        // Rounded squares rather than the usual pills, so a number and two lines fit.
        UIBuilder.SetCornerRadius(button.GetComponent<Image>()!, 30f);
        var face = button.Transform.Find("Face")!;
        UIBuilder.SetCornerRadius(face.GetComponent<Image>()!, 30f);
        var caption = ClassicScreens.Caption(button);
        caption.RectTransform.AnchorMin = new Vector2(0f, 0.45f);
        var time = UIBuilder.CreateLabel(face, "Best", TimeText(record), Theme.SmallSize * 0.8f, Theme.Text);
        time.RectTransform.StretchToParent();
        // Stretched first and narrowed afterwards, because stretching sets the anchors too. The
        // time takes the band from 0.24 to 0.5 of the face's height, below the number and above
        // the medal strip.
        time.RectTransform.AnchorMin = new Vector2(0f, 0.24f);
        time.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        time.RaycastTarget = false;
        time.WordWrap = false;
        if (record.Medal != RunTimer.Medal.None)
        {
            var strip = UIBuilder.CreatePanel(face, "Medal", new Color(0.12f, 0.08f, 0.3f, 0.75f), 18f);
            strip.RaycastTarget = false;
            strip.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(CellWidth - 36f, 38f), new Vector2(0f, 8f));
            // Upper-cased without regard to the device's language, since Turkish rules would turn
            // the i of "Silver" into a dotted capital.
            var medal = UIBuilder.CreateLabel(strip.Transform, "Text", record.Medal.ToString().ToUpperInvariant(), Theme.SmallSize * 0.7f, MedalColour(record.Medal));
            medal.RectTransform.StretchToParent();
            medal.RaycastTarget = false;
        }
        // Each cell needs its own click sound here: Build gives it only to the fixed buttons, and
        // cells are made anew on every fill.
        button.OnClick.AddListener(ClickSound);
        button.OnClick.AddListener(() => Play(record.Pick, own, depot));
        return button.GameObject;
    }

    /// <summary>The best time ("12.3 s"), or "NEW" for a level not finished yet.</summary>
    public static string TimeText(LevelRecord record) => record.BestTime is { } best
        ? string.Create(CultureInfo.InvariantCulture, $"{best:F1} s")
        : "NEW";

    private static Color MedalColour(RunTimer.Medal medal) => medal switch
    {
        RunTimer.Medal.Gold => Theme.Coin,
        RunTimer.Medal.Silver => Color.FromHex("#E4E8F0"),
        RunTimer.Medal.Bronze => Color.FromHex("#F0A36B"),
        _ => Theme.Text,
    };

    private static void ClickSound() => Quenlo.Essentials.Audio.AudioManager.Manager?.ButtonClick();

    private static void Play(LevelPick pick, bool own, ScriptDepot depot)
    {
        // Null stands for the player's own level, which is then played as usual rather than as a
        // replay.
        LevelReplay.Choose(Runtime.Current, own ? null : pick);
        // Set before the load, so that a slowed or stopped time scale is not still in force when
        // the reload begins.
        depot.GameManager.SetTimeScale = 1f;
        depot.SceneLoader.LoadAndActvateScene();
    }

    private static Label Heading(Transform card, string name, string text, float y)
    {
        var label = UIBuilder.CreateLabel(card, name, text, Theme.BodySize, Theme.PanelText);
        label.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(820f, 70f), new Vector2(0f, y));
        return label;
    }

    private static Transform Grid(Transform card, string name, float y, int rows)
    {
        // Gaps lie only between columns: 4 x 190 + 3 x 14 = 802, which fits the card's 940. The
        // height counts a gap for each row, so 3 rows take 552 of the 580 between the main grid's
        // offset and the bonus heading's; a fourth row would need 736 and run into it.
        var width = Columns * CellWidth + (Columns - 1) * Gap;
        var grid = UIBuilder.CreateRect(card, name);
        grid.SetAnchor(new Vector2(0.5f, 1f), new Vector2(width, rows * (CellHeight + Gap)), new Vector2(0f, y));
        return grid;
    }

    private static RectTransform Rect(Transform transform) => (RectTransform)transform;
}

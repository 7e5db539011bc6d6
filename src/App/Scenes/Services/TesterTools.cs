/*
 * Builds the testers' overlay in code and wires its widgets to the admin and debug components.
 * EnsureCreated returns the root already kept in the persistent scene, if there is one; otherwise
 * it loads the settings, starts the log file, fills a new canvas with the managers, the hidden
 * press areas and the login card, and then makes that root persistent. The console and the editor
 * are registered as content templates, loaded, and handed to the component that uses them. Within
 * each part the component comes first, because the buttons are bound to its methods as they are
 * created.
 */
using System.Numerics;
using Quenlo.AdminSystem;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.DebugController;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The testers' tools, created once per run and kept across scene changes: the hidden admin login
/// (both bottom corners held together, or F9 and F10 on the desktop, since a mouse holds one corner
/// only), the admin editor it creates, the console's start-up policy, the hidden area at the top-left
/// edge that opens the console when held, and the warnings-and-errors log file in the data folder.
/// </summary>
public static class TesterTools
{
    /// <summary>
    /// Also the key by which EnsureCreated finds the tools again, so the canvas must be created
    /// under this name and keep it.
    /// </summary>
    public const string ObjectName = "Tester Tools";
    public const string EditorTemplatePath = "Admin/Editor";
    private const float CornerSize = 110f;

    /// <summary>
    /// Read anew at each use, so widgets take the theme that is current when they are built; those
    /// already built are not restyled from here.
    /// </summary>
    private static UITheme Theme => UITheme.Current;

    /// <summary>The tools' root, creating it on the first call of the run.</summary>
    public static GameObject EnsureCreated(Runtime runtime)
    {
        // The persistent scene is the only record that the tools exist; there is no static flag to
        // reset. Asking for an AdminPanel as well as the name keeps an unrelated object with the
        // same name from being taken for the tools.
        foreach (var kept in runtime.Scenes.PersistentScene.RootObjects)
        {
            if (kept.Name == ObjectName && kept.GetComponent<AdminPanel>() is not null)
                return kept;
        }

        var settings = TesterToolSettings.Load(runtime.Content, runtime.Log);
        // The long factor keeps the product out of int range trouble: 3,000,000 kilobytes would be
        // 3,072,000,000 bytes, more than an int can hold. Coming after the lookup, this runs only
        // when the tools are being created.
        runtime.StartLogFile(settings.LogFileMaxKilobytes * 1024L);

        // The sort orders go up from 900 here to 950 for the editor and 1000 for the console; a
        // new canvas among them should be given its place in that order.
        var canvas = UIBuilder.CreateCanvas(ObjectName, sortOrder: 900);
        var root = canvas.GameObject;

        var debug = root.AddComponent<DebugManager>();
        debug._behaviour = settings.ConsoleBehaviour;
        debug.HoldDuration = settings.ConsoleHoldDuration;
        debug._debugConsole = ConsoleTemplate(runtime);
        // Anchors count from the bottom-left, so (0, 1) is the top-left corner; the admin corners
        // below use (0, 0) and (1, 0).
        var debugArea = HiddenArea(root.Transform, "Console Hold", new Vector2(0f, 1f), new Vector2(180f, 50f));
        debugArea.AddComponent<DebugHandler>();

        var panel = root.AddComponent<AdminPanel>();
        panel.HoldDuration = settings.AdminHoldDuration;
        panel.WrongAttemptAllowed = settings.WrongAttemptAllowed;
        panel.LockoutSeconds = settings.LockoutSeconds;
        panel.LockoutGrowth = settings.LockoutGrowth;
        panel.MaxLockoutSeconds = settings.MaxLockoutSeconds;
        panel.AdminManager = EditorTemplate(runtime);

        // One handler is shared by both corners, so that the two presses meet in the same place; a
        // handler for each corner would see only its own side.
        var corners = root.AddComponent<AdminHandler>();
        Corner(root.Transform, "Admin Corner Left", AdminTouchHandler.Side.LEFT, new Vector2(0f, 0f), KeyCode.F9, corners);
        Corner(root.Transform, "Admin Corner Right", AdminTouchHandler.Side.RIGHT, new Vector2(1f, 0f), KeyCode.F10, corners);

        // Needs the panel to exist, since LOG IN and CLOSE are bound to its methods, and fills in
        // the panel's input and progress fields before the root goes live.
        var login = BuildLogin(root.Transform, panel);
        login.SetActive(false);
        // The login is shown and hidden only through the panel's events. The listeners belong to
        // the panel on the root, which stays active, so they still work while the login itself is
        // inactive.
        panel.OnActivate.AddListener(() => login.SetActive(true));
        panel.OnDeactivate.AddListener(() => login.SetActive(false));
        // Kept last: an object in the persistent scene is live, and its components would wake up
        // before the fields above were set.
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>
    /// The side, the shared handler and the desktop key are all set here, while the root is not yet
    /// persistent.
    /// </summary>
    private static void Corner(Transform root, string name, AdminTouchHandler.Side side, Vector2 anchor, KeyCode key, AdminHandler handler)
    {
        var area = HiddenArea(root, name, anchor, new Vector2(CornerSize, CornerSize));
        var touch = area.AddComponent<AdminTouchHandler>();
        touch.SelectedSide = side;
        touch.AdminHandler = handler;
        touch.Key = key;
    }

    /// <summary>An invisible rectangle that takes presses.</summary>
    private static GameObject HiddenArea(Transform root, string name, Vector2 anchor, Vector2 size)
    {
        var image = UIBuilder.CreateImage(root, name, null, Color.Clear);
        image.RectTransform.SetAnchor(anchor, size);
        return image.GameObject;
    }

    /// <summary>
    /// Returns the backdrop, not the card: everything else hangs below it, so switching that one
    /// object shows or hides the whole login.
    /// </summary>
    private static GameObject BuildLogin(Transform root, AdminPanel panel)
    {
        var backdrop = UIBuilder.CreateImage(root, "Admin Login", null, Theme.Overlay);
        backdrop.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(backdrop.Transform, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(880f, 1060f));
        var title = UIBuilder.CreateLabel(card.Transform, "Title", "Admin Login", Theme.HeadingSize, Theme.PanelText);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 140f), new Vector2(0f, -40f));

        // The offsets run down from the card's top edge, each adding the height above it and a gap
        // of 40: the title at -40 is 140 high, which gives -220 here, and this field's 130 gives
        // -390 for the code. The progress text follows after a gap of 20, at -540. A changed
        // height means moving what is below it.
        var name = UIBuilder.CreateInputField(card.Transform, "Username", "Name", InputContentType.Standard);
        ((RectTransform)name.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(720f, 130f), new Vector2(0f, -220f));
        var code = UIBuilder.CreateInputField(card.Transform, "Password", "Code", InputContentType.Password);
        ((RectTransform)code.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(720f, 130f), new Vector2(0f, -390f));
        var progress = UIBuilder.CreateLabel(card.Transform, "Progress", "", Theme.SmallSize, Theme.PanelText);
        progress.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -540f));

        var submit = UIBuilder.CreateButton(card.Transform, "Login", "LOG IN", Theme.Success, panel.Submit);
        ((RectTransform)submit.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, Theme.ButtonHeight), new Vector2(0f, 250f));
        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", Theme.Secondary, panel.DeactivateAdminPanel);
        ((RectTransform)close.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, Theme.ButtonHeight), new Vector2(0f, 60f));
        // Submitting the code field does the same as LOG IN. The text passed by the event is
        // dropped, as the panel holds the field itself; the name field has no such shortcut.
        code.OnSubmit.AddListener(_ => panel.Submit());

        panel.Username = name;
        panel.Password = code;
        panel.ProgressText = progress;
        return backdrop.GameObject;
    }

    /// <summary>The console the debug manager creates: the engine's log viewer.</summary>
    private static GameObject ConsoleTemplate(Runtime runtime)
    {
        // Registration has to come before the Load of the same path below, whose result is taken
        // as not null.
        runtime.Content.RegisterTemplate("Admin/Console", root =>
        {
            UIObjects(root);
            root.AddComponent<Canvas>().SortOrder = 1000;
            root.AddComponent<LogConsole>();
        });
        return runtime.Content.Load<GameObject>("Admin/Console")!;
    }

    private static void UIObjects(GameObject root)
    {
        // The check avoids adding a second RectTransform when the template's root already has one.
        // Both builders call this before they add a Canvas.
        if (root.Transform is not RectTransform)
            root.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The admin editor: a small draggable card at the bottom-left with a button that folds its
    /// fields out, the level field and its Set button, the coin field and its Add button, the second
    /// currency, a lives refill and a reload of the level.
    /// </summary>
    private static GameObject EditorTemplate(Runtime runtime)
    {
        // The path constant is used for both calls, so the template that is loaded is the one just
        // registered.
        runtime.Content.RegisterTemplate(EditorTemplatePath, BuildEditor);
        return runtime.Content.Load<GameObject>(EditorTemplatePath)!;
    }

    private static void BuildEditor(GameObject root)
    {
        UIObjects(root);
        root.AddComponent<Canvas>().SortOrder = 950;
        // Created before the widgets because the buttons and rows below take its methods as their
        // callbacks, and it receives the fields and labels they produce.
        var manager = root.AddComponent<AdminManager>();

        var card = UIBuilder.CreatePanel(root.Transform, "Editor", new Color(0.1f, 0.07f, 0.22f, 0.92f), 28f);
        // With both anchors and the pivot at zero, the position below is that of the card's
        // bottom-left corner, measured from the bottom-left of the parent. Its y of 140 starts
        // above the 110 units of the hidden left corner.
        card.RectTransform.AnchorMin = card.RectTransform.AnchorMax = card.RectTransform.Pivot = Vector2.Zero;
        card.RectTransform.SizeDelta = new Vector2(760f, 120f);
        card.RectTransform.AnchoredPosition = new Vector2(20f, 140f);
        card.GameObject.AddComponent<AdminPanelOnOffSystem>();

        var toggle = UIBuilder.CreateButton(card.Transform, "Admin", "ADMIN", Theme.Primary, manager.TogglePanel);
        ((RectTransform)toggle.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(260f, 90f), new Vector2(15f, -15f));
        var hint = UIBuilder.CreateLabel(card.Transform, "Hint", "drag to move", Theme.SmallSize * 0.8f, Theme.MutedText, TextAnchor.MiddleRight);
        hint.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(400f, 90f), new Vector2(-25f, -15f));

        // A child of the card, so it moves along when the card is dragged. It is given to the
        // manager as Panel at the end, and the ADMIN button calls the manager's TogglePanel.
        var fields = UIBuilder.CreateRect(card.Transform, "Panel");
        // The fields fold out above the card.
        fields.AnchorMin = fields.AnchorMax = new Vector2(0f, 1f);
        // The bottom-left pivot on the card's top-left corner makes the panel grow upwards. The
        // card covers y 140 to 260, so with the gap of 10 the fields start out covering 270 to
        // 1030.
        fields.Pivot = Vector2.Zero;
        fields.SizeDelta = new Vector2(760f, 760f);
        fields.AnchoredPosition = new Vector2(0f, 10f);
        var background = UIBuilder.CreatePanel(fields, "Background", new Color(0.1f, 0.07f, 0.22f, 0.92f), 28f);
        background.RectTransform.StretchToParent();

        (manager.LevelInputField, manager.LevelResultText) = Row(fields, "Level", 0, "SET", manager.OnLevelInputFieldValueChange);
        (manager.MainCurrencyInputField, manager.MainCurrencyRestulText) = Row(fields, "Coins", 1, "ADD", manager.OnMainCurrencyInputFieldValueChange);
        (manager.SecondCurrencyInputField, manager.SecondCurrencyRestulText) = Row(fields, "Token", 2, "SHOW", manager.OnSecondCurrencyInputFieldValueChange);

        // The two buttons share the 760 width: 20 of margin, 340, a gap of 20, 360 and 20 of
        // margin. Widening one takes the gap away.
        var lives = UIBuilder.CreateButton(fields, "Lives", "REFILL LIVES", Theme.Danger, manager.RefillLives);
        ((RectTransform)lives.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(340f, 100f), new Vector2(20f, 20f));
        var reload = UIBuilder.CreateButton(fields, "Reload", "RELOAD LEVEL", Theme.Secondary, manager.ReloadLevel);
        ((RectTransform)reload.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(360f, 100f), new Vector2(-20f, 20f));
        manager.LivesResultText = UIBuilder.CreateLabel(fields, "Lives Result", "", Theme.SmallSize * 0.8f, Theme.Text);
        // The buttons end at 20 + 100 = 120 from the bottom, so 125 puts this text just above
        // them.
        manager.LivesResultText.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(720f, 50f), new Vector2(0f, 125f));
        manager.Panel = fields.GameObject;
    }

    /// <summary>
    /// Lays out one line of the editor and returns its input field and result label, in the order
    /// the caller's tuple assignment expects. The button only invokes the given action; the value
    /// is not passed, so the manager has to read it from the field.
    /// </summary>
    private static (InputField, Label) Row(RectTransform parent, string name, int index, string action, Action apply)
    {
        // Rows are 190 apart: index 0, 1 and 2 give -20, -210 and -400, with their result texts
        // 110 lower at -130, -320 and -510. Index 3 would start at -590, only 170 above the bottom
        // of the 760 high panel and level with the lives text, so a fourth row needs a taller
        // panel.
        var top = -20f - index * 190f;
        var caption = UIBuilder.CreateLabel(parent, name + " Caption", name, Theme.SmallSize, Theme.Text, TextAnchor.MiddleLeft);
        caption.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(160f, 100f), new Vector2(20f, top));
        // Starts at 180, where the caption's 20 + 160 ends, and runs to 510; the button covers 530
        // to 740.
        var field = UIBuilder.CreateInputField(parent, name + " Field", "0", InputContentType.IntegerNumber);
        ((RectTransform)field.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(330f, 100f), new Vector2(180f, top));
        var button = UIBuilder.CreateButton(parent, name + " Apply", action, Theme.Success, apply);
        ((RectTransform)button.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(210f, 100f), new Vector2(-20f, top));
        var result = UIBuilder.CreateLabel(parent, name + " Result", "", Theme.SmallSize * 0.8f, Theme.Text, TextAnchor.MiddleLeft);
        result.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(720f, 60f), new Vector2(20f, top - 110f));
        return (field, result);
    }
}

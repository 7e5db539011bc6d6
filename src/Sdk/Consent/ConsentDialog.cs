/*
 * Builds a consent form on its own canvas and hands the player's one choice to a callback. Show
 * creates the canvas, fills the fields that Build and Update rely on, and registers the form as
 * the sandbox's ShownForm, which ConsentForm.Present checks before it opens another. A choice that
 * is clicked, picked by key or taken headlessly goes through Answer, which unregisters and
 * destroys the form and then calls back. The order in which Build adds the buttons gives the
 * indices that the focus and the button properties use.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Sdk.Consent;

/// <summary>
/// The consent form on screen: a short text and the buttons "Consent", "Do not consent" and
/// "Manage options" (which shows what the choice covers). Mouse or keyboard: arrows or Tab move the
/// focus, Return or Space picks. Without a window it answers with the sandbox's headless choice.
/// </summary>
public sealed class ConsentDialog : Component
{
    public const string SummaryText = "We and our partners use data from your device to show ads that fund this free game and to measure them. You can change your choice at any time in the settings.";

    public const string DetailsText = "Personalised ads: ads chosen by what you play.\nMeasurement: counting views and rewards.\n\"Do not consent\" still shows ads, chosen without your data.";

    /// <summary>
    /// Filled by Build in the order Consent, Do not consent, Manage options. The button properties
    /// and _focus are indices into it, so reordering the AddButton calls changes what they refer
    /// to.
    /// </summary>
    private readonly List<Button> _buttons = [];
    private ConsentSandbox _consent = null!;
    private Action<ConsentChoice> _onAnswered = null!;
    private Label _body = null!;
    private Label _manageCaption = null!;
    private Image _focusRing = null!;
    private int _focus;
    private bool _details;
    /// <summary>
    /// Set by the first accepted answer, so a further click or key press cannot run the callback
    /// twice.
    /// </summary>
    private bool _answered;
    private bool _headless;

    public Button ConsentButton => _buttons[0];

    public Button DoNotConsentButton => _buttons[1];

    public Button ManageOptionsButton => _buttons[2];

    public bool ShowsDetails => _details;

    /// <summary>The button that Return picks.</summary>
    public int Focus => _focus;

    internal static ConsentDialog Show(ConsentSandbox consent, Action<ConsentChoice> onAnswered)
    {
        var canvas = UIBuilder.CreateCanvas("Consent Form", 31000);
        // Without this a scene change could take the form away unanswered, and onAnswered would
        // not run.
        DontDestroyOnLoad(canvas.GameObject);
        var dialog = canvas.GameObject.AddComponent<ConsentDialog>();
        // The form moves its own focus: while it is up the game's back and focus keys do nothing.
        PanelKeys.On(canvas.GameObject).Navigation = false;
        dialog._consent = consent;
        dialog._onAnswered = onAnswered;
        dialog._headless = Runtime.Current.GetSystem<RenderSystem>() is null;
        dialog.Build(canvas.Transform);
        consent.ShownForm = dialog;
        return dialog;
    }

    /// <summary>Answers the form and closes it.</summary>
    public void Answer(ConsentChoice choice)
    {
        // None is not an answer: it leaves the form open and the callback unused.
        if (_answered || choice == ConsentChoice.None)
            return;
        _answered = true;
        // Cleared before the callback, because Present refuses a new form while ShownForm is set.
        if (ReferenceEquals(_consent.ShownForm, this))
            _consent.ShownForm = null;
        Destroy(GameObject);
        _onAnswered(choice);
    }

    public void ToggleDetails()
    {
        _details = !_details;
        _body.Text = _details ? DetailsText : SummaryText;
        _manageCaption.Text = _details ? "Back" : "Manage options";
    }

    protected override void Update()
    {
        // HeadlessChoice is read on every update, so changing it from None later still answers the
        // form.
        if (_headless && _consent.HeadlessChoice != ConsentChoice.None)
        {
            Answer(_consent.HeadlessChoice);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.DownArrow))
            MoveFocus(1);
        else if (Input.GetKeyDown(KeyCode.UpArrow))
            MoveFocus(-1);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
            _buttons[_focus].Press();
    }

    private void MoveFocus(int step)
    {
        // Adding the count keeps the remainder from going negative: up from button 0 gives (0 - 1
        // + 3) % 3 = 2, the last button.
        _focus = (_focus + step + _buttons.Count) % _buttons.Count;
        PlaceFocusRing();
    }

    private void PlaceFocusRing()
    {
        _focusRing.Transform.SetParent(_buttons[_focus].Transform, false);
        _focusRing.RectTransform.StretchToParent(-14f);
    }

    private void Build(Transform root)
    {
        var theme = UITheme.Current;
        var shade = UIBuilder.CreateImage(root, "Shade", null, theme.Overlay with { A = 0.8f });
        shade.RectTransform.StretchToParent();
        // The shade catches clicks beside the panel, so they do not reach the interface
        // underneath.
        shade.RaycastTarget = true;
        var panel = UIBuilder.CreatePanel(root, "Panel", theme.Panel);
        panel.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(940f, 1300f));
        var title = UIBuilder.CreateLabel(panel.Transform, "Title", "Your privacy", theme.HeadingSize, theme.PanelText);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(860f, 120f), new Vector2(0f, -90f));
        _body = UIBuilder.CreateLabel(panel.Transform, "Text", SummaryText, theme.SmallSize * 1.15f, theme.PanelText, TextAnchor.UpperCenter);
        _body.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(820f, 420f), new Vector2(0f, -230f));
        // The buttons are 160 high and placed 200 apart, which leaves gaps of 40.
        AddButton(panel.Transform, "Consent", theme.Success, () => Answer(ConsentChoice.Consent), -720f);
        AddButton(panel.Transform, "Do not consent", theme.Secondary, () => Answer(ConsentChoice.DoNotConsent), -920f);
        var manage = AddButton(panel.Transform, "Manage options", theme.MutedText, ToggleDetails, -1120f);
        // Relies on the child names that UIBuilder.CreateButton gives; if Face or Text were
        // renamed there, this would fail with a null reference.
        _manageCaption = manage.Transform.Find("Face")!.Find("Text")!.GameObject.GetComponent<Label>()!;
        _focusRing = UIBuilder.CreateImage(root, "Focus", Sprites.RoundedOutline(Sprites.PanelRadius, 10), theme.Primary);
        _focusRing.Type = ImageType.Sliced;
        // The ring is a child of the focused button, so it must let clicks through to it.
        _focusRing.RaycastTarget = false;
        // Needs the filled button list, so it comes after the AddButton calls.
        PlaceFocusRing();
    }

    private Button AddButton(Transform parent, string text, Color color, Action onClick, float y)
    {
        var button = UIBuilder.CreateButton(parent, text, text, color, onClick);
        button.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(700f, 160f), new Vector2(0f, y));
        _buttons.Add(button);
        return button;
    }
}

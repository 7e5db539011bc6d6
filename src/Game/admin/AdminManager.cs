using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.AdminSystem;

/// <summary>
/// The admin editor, created on login and kept across scene changes: sets the stored level number,
/// adds coins to the balance, refills the lives of the run being played, and shows the second
/// currency. Amounts are applied once, when the tester confirms them (the button or Enter), never on
/// every keystroke, and the field is cleared after an amount has been added.
/// </summary>
public sealed class AdminManager : Component
{
    /// <summary>The second currency's key; nothing in the game writes it.</summary>
    public const string TOKEN_PREF = "Token";

    public GameObject? Panel { get; set; }

    public InputField? LevelInputField { get; set; }

    public Label? LevelResultText { get; set; }

    public InputField? MainCurrencyInputField { get; set; }

    public Label? MainCurrencyRestulText { get; set; }

    public InputField? SecondCurrencyInputField { get; set; }

    public Label? SecondCurrencyRestulText { get; set; }

    public Label? LivesResultText { get; set; }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        // Enter in a field confirms it, as its button does.
        LevelInputField?.OnSubmit.AddListener(_ => OnLevelInputFieldValueChange());
        MainCurrencyInputField?.OnSubmit.AddListener(_ => OnMainCurrencyInputFieldValueChange());
        SecondCurrencyInputField?.OnSubmit.AddListener(_ => OnSecondCurrencyInputFieldValueChange());
        Panel?.SetActive(false);
        SetText(LevelResultText, $"Selected Level is : {Prefs.GetInt(PrefsManager.LEVEL, 1)}");
        SetText(MainCurrencyRestulText, $"{Prefs.GetInt(PrefsManager.COINS, 0)} already in Inventory");
        SetText(SecondCurrencyRestulText, $"{Prefs.GetInt(TOKEN_PREF, 0)} already in Inventory");
    }

    /// <summary>Stores the typed level number (1 or more).</summary>
    public void OnLevelInputFieldValueChange()
    {
        if (!TryRead(LevelInputField, out var level) || level < 1)
            return;
        Prefs.SetInt(PrefsManager.LEVEL, level);
        SetText(LevelResultText, $"Selected Level is : {Prefs.GetInt(PrefsManager.LEVEL, 1)}");
    }

    /// <summary>Adds the typed amount to the balance once (the balance stays within 0 … the largest whole number).</summary>
    public void OnMainCurrencyInputFieldValueChange()
    {
        if (!TryRead(MainCurrencyInputField, out var amount))
            return;
        var balance = (int)Math.Clamp((long)Prefs.GetInt(PrefsManager.COINS, 0) + amount, 0, int.MaxValue);
        Prefs.SetInt(PrefsManager.COINS, balance);
        MainCurrencyInputField!.SetTextWithoutNotify("");
        SetText(MainCurrencyRestulText, $"{balance} Added in Inventory");
        ScriptDepot.Main?.UIManager?.UpdateCoinCurrencyCounters();
    }

    /// <summary>Shows the stored second currency; the game has no use for it, so nothing is stored.</summary>
    public void OnSecondCurrencyInputFieldValueChange() =>
        SetText(SecondCurrencyRestulText, $"{Prefs.GetInt(TOKEN_PREF, 0)} Added in Inventory");

    /// <summary>Gives the run being played all its lives back (nothing outside a level).</summary>
    public void RefillLives()
    {
        var game = ScriptDepot.Main?.GameManager;
        if (game == null)
        {
            SetText(LivesResultText, "No level is being played");
            return;
        }
        game.RefillLives();
        SetText(LivesResultText, $"{game.LifeLeft} lives in this run");
    }

    /// <summary>Shows or hides the editor's fields.</summary>
    public void TogglePanel() => Panel?.SetActive(!Panel.ActiveSelf);

    /// <summary>Loads the level being played again, so a new level number takes effect at once.</summary>
    public void ReloadLevel()
    {
        if (ScriptDepot.Main?.SceneLoader is { } loader)
        {
            Time.TimeScale = 1f;
            loader.LoadAndActvateScene();
        }
    }

    private static bool TryRead(InputField? field, out int value)
    {
        value = 0;
        return field != null && int.TryParse(field.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

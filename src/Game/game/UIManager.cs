using System.Globalization;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>The heads-up display and the panels' texts: life cards, coin counters, earned coins, level number and the two offer groups.</summary>
public sealed class UIManager : Component
{
    public const string LIFE_CARD_PATH = "2D/Life";

    /// <summary>The parent under which life cards are created.</summary>
    public Image? lifeContainer { get; set; }

    /// <summary>Entry 0: a lost life; entry 1: a life still held.</summary>
    public Sprite?[] LifeSprites { get; set; } = [];

    public Label[] TotalCoinsText { get; set; } = [];

    public Label[] EarnedCoinsText { get; set; } = [];

    public Label[] CurrentLevelText { get; set; } = [];

    public Label? WinCollectedCoinsText { get; set; }

    public ConditionalShow SkipLevel_Condition { get; set; } = new();

    public ConditionalShow GetChance_Condition { get; set; } = new();

    [NotCopied]
    private readonly List<Image> lifeCard = [];

    // The earned-coins counter's texts by amount, made when a level starts: taking a coin formats nothing.
    [NotCopied]
    private string?[] _earnedTexts = [];

    /// <summary>The created life cards, in creation order.</summary>
    public IReadOnlyList<Image> LifeCards => lifeCard;

    private static ScriptDepot Depot => ScriptDepot.Main!;

    public void SpawnLife(int lifeCount)
    {
        for (var i = 0; i < lifeCount; i++)
        {
            var template = Content.Load<GameObject>(LIFE_CARD_PATH);
            if (template is null)
                return;
            var card = Instantiate(template, lifeContainer?.Transform);
            var image = card.GetComponent<Image>();
            if (image is null)
            {
                Log.Error($"The life card at '{LIFE_CARD_PATH}' has no image", card);
                continue;
            }
            lifeCard.Add(image);
            image.Sprite = LifeSprite(1);
        }
    }

    /// <summary>Shows the card at index <paramref name="lifeLeft"/> as lost; a negative value changes nothing.</summary>
    public void UpdateLifeCount(int lifeLeft)
    {
        if (lifeLeft < 0 || lifeLeft >= lifeCard.Count)
            return;
        lifeCard[lifeLeft].Sprite = LifeSprite(0);
    }

    public void UpdateGetChanceItems(bool canShow) => GetChance_Condition.UpdateItems(canShow);

    public void UpdateSkipLevelItems(bool canShow) => SkipLevel_Condition.UpdateItems(canShow);

    public void UpdateItemCards()
    {
        GetChance_Condition.UpdateItems(false);
        var rules = Depot.GameRules.LifeRules;
        SkipLevel_Condition.UpdateItems(rules.TotalLife - Depot.GameManager.LifeLeft >= rules.ShowSkipButtonAfter);
    }

    public void UpdateLevelNumber()
    {
        var levels = Depot.LevelManager;
        // A replay names the level it plays; the stored level number is the player's progress.
        var text = levels.Replay is { } replay
            ? string.Format(CultureInfo.InvariantCulture, replay.Bonus ? "Replay: Bonus {0}" : "Replay: Level {0}", replay.Number)
            : string.Format(CultureInfo.InvariantCulture, "Level: {0}", levels.LevelNumber);
        foreach (var label in CurrentLevelText)
            label.Text = text;
    }

    public void UpdateGameplayCoinText(int amount)
    {
        var text = EarnedText(amount);
        foreach (var label in EarnedCoinsText)
            label.Text = text;
    }

    /// <summary>Makes the counter's texts for every amount a run of <paramref name="coins"/> coins worth <paramref name="conversion"/> each can show.</summary>
    public void PrepareGameplayCoinTexts(int coins, int conversion)
    {
        conversion = Math.Max(1, conversion);
        var most = (long)Math.Max(0, coins) * conversion;
        if (most >= _earnedTexts.Length && most < 1_000_000)
            Array.Resize(ref _earnedTexts, (int)most + 1);
        for (var amount = 0L; amount <= most && amount < _earnedTexts.Length; amount += conversion)
            _earnedTexts[amount] ??= amount.ToString(CultureInfo.InvariantCulture);
    }

    private string EarnedText(int amount) => (uint)amount < (uint)_earnedTexts.Length
        ? _earnedTexts[amount] ??= amount.ToString(CultureInfo.InvariantCulture)
        : amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Counts every balance display from what it shows now to the balance.</summary>
    public void UpdateCoinCurrencyCounters()
    {
        var balance = Depot.GameManager.COINS;
        foreach (var label in TotalCoinsText)
            Counter.CountNumber(label, Shown(label), balance, 0.25f, 1f);
    }

    public void WinTextAnim()
    {
        if (WinCollectedCoinsText != null)
            Counter.CountNumber(WinCollectedCoinsText, 0, Earned, 0f, 1f);
    }

    public void WinTextAnimon2X(int multiplier)
    {
        if (WinCollectedCoinsText != null)
            Counter.CountNumber(WinCollectedCoinsText, Earned, multiplier * Earned, 0f, 1f);
    }

    private static TextAnimationManager Counter => Depot.TextAnimationManager;

    /// <summary>The run's coins; once the finish has paid them, what it paid (a replay pays only beyond the best).</summary>
    private static int Earned => Depot.PlayerReference?.PlayerTrigger?.WinCoins ?? 0;

    private Sprite? LifeSprite(int index) => index < LifeSprites.Length ? LifeSprites[index] : null;

    private int Shown(Label label)
    {
        if (int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
            return shown;
        Log.Warning($"Coin display '{label.Name}' shows '{label.Text}', not a number; counting from 0", label);
        return 0;
    }
}

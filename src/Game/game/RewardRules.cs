using System.Text.Json;
using Rollway.Engine;

/// <summary>The designer's numbers of the rewarded offers: the menu's free-coins gift, the shop's coin bonus and the win screen's multiplier scale.</summary>
public sealed class RewardRules
{
    public const string ContentPath = "Rules/Rewards";

    /// <summary>Coins the free-coins gift gives.</summary>
    public int FreeCoins { get; set; } = 500;

    /// <summary>Hours after the gift was taken before it is ready again.</summary>
    public float FreeCoinsResetHours { get; set; } = 4f;

    /// <summary>Coins the shop's coin bonus gives for one watched ad.</summary>
    public int ShopCoins { get; set; } = 150;

    /// <summary>The win screen's multipliers, left to right along the needle's scale.</summary>
    public float[] WinMultipliers { get; set; } = [2f, 3f, 4f, 3f, 2f];

    /// <summary>Seconds the needle takes from one end of the scale to the other.</summary>
    public float NeedleSweepSeconds { get; set; } = 0.5f;

    /// <summary>Reads the rules; a broken file is reported and the defaults are used, a bad value is reported and replaced by its default.</summary>
    public static RewardRules Read(string file, Logger log)
    {
        RewardRules? rules;
        try
        {
            rules = JsonSerializer.Deserialize(File.ReadAllText(file), DesignerJson.Default.RewardRules);
        }
        catch (JsonException e)
        {
            log.Error($"Reward rules {file} are not valid: {e.Message}; using the defaults");
            return new RewardRules();
        }
        rules ??= new RewardRules();
        rules.Check(file, log);
        return rules;
    }

    private void Check(string file, Logger log)
    {
        var defaults = new RewardRules();
        if (FreeCoins < 1)
        {
            log.Error($"Reward rules {file}: FreeCoins {FreeCoins} is below 1; using {defaults.FreeCoins}");
            FreeCoins = defaults.FreeCoins;
        }
        if (ShopCoins < 1)
        {
            log.Error($"Reward rules {file}: ShopCoins {ShopCoins} is below 1; using {defaults.ShopCoins}");
            ShopCoins = defaults.ShopCoins;
        }
        if (!Positive(FreeCoinsResetHours))
        {
            log.Error($"Reward rules {file}: FreeCoinsResetHours {FreeCoinsResetHours} is not a positive number of hours; using {defaults.FreeCoinsResetHours}");
            FreeCoinsResetHours = defaults.FreeCoinsResetHours;
        }
        if (WinMultipliers is null || WinMultipliers.Length == 0 || Array.Exists(WinMultipliers, m => !(m >= 1f) || float.IsInfinity(m)))
        {
            log.Error($"Reward rules {file}: WinMultipliers must be one or more numbers of at least 1; using the defaults");
            WinMultipliers = defaults.WinMultipliers;
        }
        if (!Positive(NeedleSweepSeconds))
        {
            log.Error($"Reward rules {file}: NeedleSweepSeconds {NeedleSweepSeconds} is not a positive number of seconds; using {defaults.NeedleSweepSeconds}");
            NeedleSweepSeconds = defaults.NeedleSweepSeconds;
        }
    }

    private static bool Positive(float value) => value > 0f && float.IsFinite(value);
}

using Quenlo.Essentials.Time;
using Rollway.Engine;

/// <summary>
/// The rules a designer's catalogue must keep, since a ball's name is itself a key of the preference
/// store and part of analytics event names: unique names of letters and digits only (so no name can
/// be another ball's "_Ad" ad-progress key) that are no other saved key of the game, no negative
/// price or ad count, a ball offered neither for coins nor for ads counts as free, and at least one
/// free ball. A broken rule is an error line naming the ball; the ball is left out (a
/// colliding name would read or overwrite another value) or corrected, so the game always has a
/// playable catalogue. Nothing in the store is touched.
/// </summary>
public static class BallCatalogueRules
{
    /// <summary>The one ball the game falls back to when a catalogue has no usable ball at all.</summary>
    public const string FALLBACK_BALL = "Classic";

    /// <summary>Every key the game keeps in the preference store besides the balls' own.</summary>
    public static readonly IReadOnlySet<string> OtherSavedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        PrefsManager.COINS,
        PrefsManager.LEVEL,
        BonusManager.BonusLevelIncompleteStr,
        BonusManager.BonusLevelCompletedStr,
        PrefsManager.SESSION,
        PrefsManager.CLASSIC_TUTORIAL,
        PrefsManager.SELECTED_BALL,
        PrefsManager.MUSIC,
        PrefsManager.SFX,
        "Haptic",
        "Token",
        TimeManager.MENU_REWARD_COIN,
        TimeManager.SHOP_REWARD_COIN,
        TimeManager.BALL_SELECTION_REWARD_COIN,
    };

    /// <summary>The balls of <paramref name="balls"/> that keep the rules, in their order; <paramref name="source"/> names the catalogue in error lines.</summary>
    public static List<Ball> Check(IEnumerable<Ball> balls, string source, Logger log)
    {
        var kept = new List<Ball>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ball in balls)
        {
            if (KeepsNameRules(ball, names, source, log) && KeepsAmountRules(ball, source, log))
            {
                names.Add(ball.Name);
                kept.Add(ball);
            }
        }

        if (kept.Count == 0)
        {
            log.Error($"Ball catalogue '{source}' has no usable ball; the game falls back to the single free ball '{FALLBACK_BALL}'");
            return [FallbackBall()];
        }
        if (!kept.Exists(ball => ball.IsFree))
        {
            kept[0].IsFree = true;
            log.Error($"Ball catalogue '{source}' has no free ball; '{kept[0].Name}' is made free so that there is a ball to play with");
        }
        return kept;
    }

    /// <summary>A plain free ball, for a catalogue that cannot be read.</summary>
    public static Ball FallbackBall() => new()
    {
        Name = FALLBACK_BALL,
        IsFree = true,
        Specs = new Specs(3, 3, 3),
        Skin = "classic",
    };

    private static bool KeepsNameRules(Ball ball, HashSet<string> earlierNames, string source, Logger log)
    {
        if (string.IsNullOrWhiteSpace(ball.Name))
        {
            log.Error($"Ball catalogue '{source}': a ball has no name; it is left out");
            return false;
        }
        if (!IsLettersAndDigits(ball.Name))
        {
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' has a name that is not letters and digits only (A-Z, a-z, 0-9); it is left out");
            return false;
        }
        if (earlierNames.Contains(ball.Name))
        {
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' has the same name as an earlier ball; it is left out");
            return false;
        }
        if (OtherSavedKeys.Contains(ball.Name) || OtherSavedKeys.Contains(ball.AdKey))
        {
            var key = OtherSavedKeys.Contains(ball.Name) ? ball.Name : ball.AdKey;
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' collides with the saved key \"{key}\"; it is left out");
            return false;
        }
        return true;
    }

    private static bool IsLettersAndDigits(string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        }
        return true;
    }

    private static bool KeepsAmountRules(Ball ball, string source, Logger log)
    {
        if (ball.CashAmount < 0 || ball.AdAmount < 0)
        {
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' has a negative price ({ball.CashAmount}) or ad count ({ball.AdAmount}); it is left out");
            return false;
        }
        if (!ball.IsFree && ball.CashAmount == 0 && ball.AdAmount == 0)
        {
            ball.IsFree = true;
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' is offered neither for coins nor for ads but is not marked free; it is made free");
        }
        var specs = ball.Specs;
        if (specs.Acceleration < 0 || specs.Handling < 0 || specs.Brake < 0)
        {
            ball.Specs = new Specs(Math.Max(0, specs.Acceleration), Math.Max(0, specs.Handling), Math.Max(0, specs.Brake));
            log.Error($"Ball catalogue '{source}': ball '{ball.Name}' has a negative rating; it is shown as 0");
        }
        return true;
    }
}

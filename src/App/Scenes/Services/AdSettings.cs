/*
 * Turns the ads JSON file into one settings record. Load starts from a record built by the
 * property initialisers, reads the text through the content loader and, if it parses, hands the
 * root element to a private Reader, which returns a copy with the usable values replaced. Child
 * picks a section out of the root, and a helper for each kind of value checks it, logs its own
 * warning and returns either the value or the fallback it was given. A missing file or a syntax
 * error ends in the untouched defaults after a single warning.
 */
using System.Text.Json;
using Quenlo.Monetization;
using Rollway.Engine;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The designer's ad values, read from "Config/Ads.json": the main and fallback networks, the
/// unique-click window, the boot wait's timeout, each network's memory threshold, queue pause, first
/// automatic load and ad units. A value that is missing keeps its default; one that is wrong is a
/// warning and keeps its default.
/// </summary>
public sealed record AdSettings
{
    /// <summary>
    /// The path has no extension; Load passes ".json" separately and the warnings add it to their
    /// text.
    /// </summary>
    public const string ContentPath = "Config/Ads";

    /// <summary>
    /// ExcludeFromAutoplay already matters while reading: the list from the file is taken only if
    /// at least one unit has it false.
    /// </summary>
    public record AdMobUnit(string Id, bool ExcludeFromAutoplay);

    /// <summary>
    /// The first argument is the main network and the second the fallback, the same order in which
    /// Read rebuilds the pair. The file can override either half on its own.
    /// </summary>
    public AD_Type RewardedNetworks { get; init; } = new(AD_TYPE.ADMOB, AD_TYPE.APPLOVIN);
    public float EventTimerSeconds { get; init; } = 3f;
    public float BootWaitTimeoutSeconds { get; init; } = 10f;
    public float NoticeSeconds { get; init; } = 2f;
    public int AdMobMinimumRamMb { get; init; } = 1024;
    public float AdMobLoadRequestsDelaySeconds { get; init; } = 1f;
    public float AdMobFirstLoadDelaySeconds { get; init; } = 0.5f;
    /// <summary>
    /// Used whenever the file gives no list with a unit open to autoplay. It is not checked itself,
    /// so a changed default must keep at least one flag false.
    /// </summary>
    public AdMobUnit[] AdMobUnits { get; init; } = [new("ca-app-pub-7311906022871134/4118350218", false)];
    public float AppLovinDelayBetweenLoadRequestsSeconds { get; init; } = 1f;
    public float AppLovinFirstLoadDelaySeconds { get; init; } = 0.5f;
    public string[] AppLovinUnits { get; init; } = ["5b3f7c2e9a1d4e60"];
    public string IronSourceAppKey { get; init; } = "";
    public int IronSourceMinimumRamMb { get; init; } = 1024;
    /// <summary>
    /// With no initialiser this starts at 0, unlike the 1 second of the other two networks.
    /// </summary>
    public float IronSourceLoadRequestsDelaySeconds { get; init; }

    public static AdSettings Load(ContentLoader content, Logger log)
    {
        var defaults = new AdSettings();
        var text = content.ReadText(ContentPath, ".json");
        if (text is null)
        {
            log.Warning($"Ad settings {ContentPath}.json were not found; using the defaults");
            return defaults;
        }
        try
        {
            // The document owns the memory its elements read from and is disposed on return, so
            // Reader has to finish inside this scope and hand back plain numbers, enums and
            // strings, not a JsonElement.
            using var document = JsonDocument.Parse(text);
            return new Reader(document.RootElement, log).Read(defaults);
        }
        catch (JsonException e)
        {
            log.Warning($"Ad settings {ContentPath}.json are not valid JSON ({e.Message}); using the defaults");
            return defaults;
        }
    }

    private readonly struct Reader(JsonElement root, Logger log)
    {
        /// <summary>
        /// The record passed in supplies the fallback for each property and is not changed, since
        /// the with expression makes a copy.
        /// </summary>
        public AdSettings Read(AdSettings d)
        {
            var admob = Child(root, "admob");
            var applovin = Child(root, "applovin");
            var ironsource = Child(root, "ironsource");
            var networks = Child(root, "rewardedNetworks");
            return d with
            {
                RewardedNetworks = new AD_Type(Network(networks, "main", d.RewardedNetworks.Main_Ad), Network(networks, "fallback", d.RewardedNetworks.Fallback_Ad)),
                EventTimerSeconds = Seconds(root, "eventTimerSeconds", d.EventTimerSeconds),
                BootWaitTimeoutSeconds = Seconds(root, "bootWaitTimeoutSeconds", d.BootWaitTimeoutSeconds),
                NoticeSeconds = Seconds(root, "noticeSeconds", d.NoticeSeconds),
                AdMobMinimumRamMb = Megabytes(admob, "admob.minimumRamMb", d.AdMobMinimumRamMb),
                AdMobLoadRequestsDelaySeconds = Seconds(admob, "loadRequestsDelaySeconds", d.AdMobLoadRequestsDelaySeconds),
                AdMobFirstLoadDelaySeconds = Seconds(admob, "firstLoadDelaySeconds", d.AdMobFirstLoadDelaySeconds),
                AdMobUnits = AdMobUnits(admob, d.AdMobUnits),
                AppLovinDelayBetweenLoadRequestsSeconds = Seconds(applovin, "delayBetweenLoadRequestsSeconds", d.AppLovinDelayBetweenLoadRequestsSeconds),
                AppLovinFirstLoadDelaySeconds = Seconds(applovin, "firstLoadDelaySeconds", d.AppLovinFirstLoadDelaySeconds),
                AppLovinUnits = AppLovinUnits(applovin, d.AppLovinUnits),
                IronSourceAppKey = ironsource.TryGetProperty("appKey", out var key) && key.ValueKind == JsonValueKind.String ? key.GetString()! : d.IronSourceAppKey,
                IronSourceMinimumRamMb = Megabytes(ironsource, "ironsource.minimumRamMb", d.IronSourceMinimumRamMb),
                IronSourceLoadRequestsDelaySeconds = Seconds(ironsource, "loadRequestsDelaySeconds", d.IronSourceLoadRequestsDelaySeconds),
            };
        }

        /// <summary>
        /// TryGetProperty throws on anything but an object, so the parent's kind is tested first. A
        /// section that is absent or of another kind, such as "admob": 5, comes back as the default
        /// element, whose ValueKind is Undefined. Seconds, Megabytes, Network and the two unit
        /// readers take that as a key not given and keep the fallback without a warning.
        /// </summary>
        private static JsonElement Child(JsonElement parent, string name) =>
            parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var child) && child.ValueKind == JsonValueKind.Object ? child : default;

        private float Seconds(JsonElement section, string key, float fallback)
        {
            if (section.ValueKind != JsonValueKind.Object || !section.TryGetProperty(key, out var value))
                return fallback;
            // Zero is accepted, negatives are not. The finite test is for numbers too large for a
            // float: 1e39 can be read as infinity, which would pass the >= 0 test.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && seconds >= 0f && float.IsFinite(seconds))
                return seconds;
            log.Warning($"Ad setting {key} should be a number of seconds, not {value.GetRawText()}; using {fallback}");
            return fallback;
        }

        private int Megabytes(JsonElement section, string name, int fallback)
        {
            // For "admob.minimumRamMb" the dot is at index 5, so the slice from 6 is
            // "minimumRamMb"; the full name serves only the warning. Without a dot IndexOf gives
            // -1 and the whole name is the key.
            var key = name[(name.IndexOf('.') + 1)..];
            if (section.ValueKind != JsonValueKind.Object || !section.TryGetProperty(key, out var value))
                return fallback;
            // TryGetInt32 fails on a fraction such as 1024.5 and on values beyond the int range,
            // and both end in the warning below.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var mb) && mb >= 0)
                return mb;
            log.Warning($"Ad setting {name} should be a whole number of megabytes, not {value.GetRawText()}; using {fallback}");
            return fallback;
        }

        private AD_TYPE Network(JsonElement section, string key, AD_TYPE fallback)
        {
            if (section.ValueKind != JsonValueKind.Object || !section.TryGetProperty(key, out var value))
                return fallback;
            // TryParse also accepts digits in a string, even for a value the enum lacks, so
            // IsDefined is what turns such a number away. Case does not matter: "admob" gives
            // ADMOB.
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse<AD_TYPE>(value.GetString(), ignoreCase: true, out var network) && Enum.IsDefined(network))
                return network;
            log.Warning($"Ad setting rewardedNetworks.{key} names no network ({string.Join(", ", Enum.GetNames<AD_TYPE>())}): {value.GetRawText()}; using {fallback}");
            return fallback;
        }

        private AdMobUnit[] AdMobUnits(JsonElement section, AdMobUnit[] fallback)
        {
            if (section.ValueKind != JsonValueKind.Object || !section.TryGetProperty("adUnits", out var list))
                return fallback;
            var units = new List<AdMobUnit>();
            if (list.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in list.EnumerateArray())
                {
                    // The kind is tested before GetString, which throws on a number or an object.
                    // The flag counts only as a JSON true; left out, or written as the text
                    // "true", it leaves the unit in autoplay.
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(id.GetString()))
                        units.Add(new AdMobUnit(id.GetString()!, item.TryGetProperty("excludeFromAutoplay", out var ex) && ex.ValueKind == JsonValueKind.True));
                    else
                        log.Warning($"Ad setting admob.adUnits has an entry without an \"id\" text: {item.GetRawText()}; it is skipped");
                }
            }
            // The list is taken whole or not at all, and a value that is not an array arrives here
            // empty. With one valid unit marked excluded and another entry skipped for a blank id,
            // nothing is open to autoplay, so the fallback replaces both.
            if (units.Exists(static u => !u.ExcludeFromAutoplay))
                return [.. units];
            log.Warning("Ad setting admob.adUnits needs at least one unit that is not excluded from autoplay; using the default unit");
            return fallback;
        }

        private string[] AppLovinUnits(JsonElement section, string[] fallback)
        {
            if (section.ValueKind != JsonValueKind.Object || !section.TryGetProperty("adUnits", out var list))
                return fallback;
            var units = new List<string>();
            if (list.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in list.EnumerateArray())
                {
                    // Anything but a string becomes null and so joins blank text in the skip
                    // below. The duplicate test is exact, so ids that differ only in case are both
                    // kept.
                    var id = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                    if (string.IsNullOrWhiteSpace(id) || units.Contains(id))
                        log.Warning($"Ad setting applovin.adUnits holds {item.GetRawText()}, which is empty or listed twice; it is skipped");
                    else
                        units.Add(id);
                }
            }
            // The list ["a", "", "a"] arrives here as one unit, after two warnings.
            if (units.Count > 0)
                return [.. units];
            log.Warning("Ad setting applovin.adUnits holds no ad unit; using the default unit");
            return fallback;
        }
    }
}

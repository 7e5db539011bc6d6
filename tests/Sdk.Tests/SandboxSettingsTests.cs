/*
 * Checks how the sandbox takes its settings from Config/Sandbox.json in the content directory.
 * Each test writes that file into a temporary folder and only then creates the harness, because
 * the settings are already in place once the constructor returns. Faults are handled one setting
 * at a time: a bad value keeps its default and logs a line, while valid neighbours still apply. A
 * file that does not parse leaves the defaults and logs that it could not be read.
 */
using Rollway.Sdk.Analytics;
using Rollway.Sdk.RemoteConfig;

namespace Rollway.Sdk.Tests;

public sealed class SandboxSettingsTests
{
    [Fact]
    public void Each_service_reads_its_section_of_the_content_settings_file()
    {
        var content = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        // Every value here differs from a plain start, and one is of the wrong type: "soon" stands
        // where a number of seconds belongs.
        File.WriteAllText(Path.Combine(content, "Config", "Sandbox.json"), """
            {
              "analytics": { "dependencyStatus": "UnavailableUpdating", "startupLatencySeconds": 2 },
              "remoteConfig": { "server": "http://127.0.0.1:1/", "fetchLatencySeconds": 0.25, "forcedFetchStatus": "Pending" },
              "messaging": { "registrationLatencySeconds": 3 },
              "attribution": { "initCode": 7, "attributionErrorCode": 9, "initLatencySeconds": "soon" }
            }
            """);
        using var game = new SandboxHarness(contentDirectory: content);
        var sandbox = game.Sandbox;

        Assert.Equal((DependencyStatus.UnavailableUpdating, 2.0), (sandbox.Analytics.DependencyStatus, sandbox.Analytics.StartupLatencySeconds));
        Assert.Equal(("http://127.0.0.1:1/", 0.25, LastFetchStatus.Pending), (sandbox.RemoteConfig.Server, sandbox.RemoteConfig.FetchLatencySeconds, sandbox.RemoteConfig.ForcedFetchStatus));
        Assert.Equal(3.0, sandbox.Messaging.RegistrationLatencySeconds);
        // The codes 7 and 9 are taken from the file, while "soon" is refused and the default
        // latency of 0.3 stays. One bad entry does not spoil its section.
        Assert.Equal((7, 9, 0.3), (sandbox.Attribution.InitCode, sandbox.Attribution.AttributionErrorCode, sandbox.Attribution.InitLatencySeconds));
        Assert.Contains(game.Harness.Messages, m => m.StartsWith("Sandbox setting attribution.initLatencySeconds should be a number of seconds", StringComparison.Ordinal));
        Directory.Delete(content, true);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_leaves_every_default_with_a_warning()
    {
        var content = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        // The text breaks off after an unquoted key, so the parse fails as a whole and no section
        // can be read.
        File.WriteAllText(Path.Combine(content, "Config", "Sandbox.json"), "{ analytics: ");
        using var game = new SandboxHarness(contentDirectory: content);

        Assert.Equal(DependencyStatus.Available, game.Sandbox.Analytics.DependencyStatus);
        Assert.Null(game.Sandbox.RemoteConfig.Server);
        Assert.Contains(game.Harness.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        Directory.Delete(content, true);
    }

    [Fact]
    public void Bad_ad_network_settings_give_one_clear_line_each_and_keep_the_defaults()
    {
        var content = Directory.CreateTempSubdirectory("rollway-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        // Good and bad entries are mixed on purpose within each known network: a negative latency
        // and a rate above 1 beside a usable eCPM, and an unknown failure kind beside a known one.
        // The third network is not one the sandbox has.
        File.WriteAllText(Path.Combine(content, "Config", "Sandbox.json"), """
            {
              "ads": {
                "networks": {
                  "admob": { "loadLatencySeconds": -2, "fillRate": 3, "ecpmUsd": 20 },
                  "applovin": { "failureKinds": ["NoFill", "Gremlins"], "faults": ["DuplicateCallbacks"] },
                  "unityads": { "fillRate": 1 }
                }
              }
            }
            """);
        using var game = new SandboxHarness(contentDirectory: content);
        var ads = game.Sandbox.Ads;

        // Latency -2 and fill rate 3 fall back to 1 and 0.9, while the valid 20 is used. An
        // out-of-range rate is replaced by the default and not clamped to 1.
        Assert.Equal((1.0, 0.9, 20.0), (ads.AdMob.LoadLatencySeconds, ads.AdMob.FillRate, ads.AdMob.EcpmUsd));
        // Lists are filtered entry by entry: "Gremlins" is dropped and NoFill remains, so the list
        // does not return to its default.
        Assert.Equal([Rollway.Sdk.Ads.AdLoadErrorKind.NoFill], ads.AppLovin.Failures);
        Assert.Equal(Rollway.Sdk.Ads.AdFault.DuplicateCallbacks, ads.AppLovin.Faults);
        // The unknown network is reported first although it stands last in the file; the known
        // networks follow, admob before applovin.
        string[] expected =
        [
            "Sandbox setting ads.networks.unityads names no ad network (networks: admob, applovin, ironsource); it is ignored",
            "Sandbox setting ads.networks.admob.loadLatencySeconds should be a number of seconds, not -2; using 1",
            "Sandbox setting ads.networks.admob.fillRate should be a rate from 0 to 1, not 3; using 0.9",
            "Sandbox setting ads.networks.applovin.failureKinds has no choice \"Gremlins\" (choices: InvalidRequest, NetworkError, NoFill, Timeout); it is skipped",
        ];
        var warnings = game.Harness.LogLines.Where(l => l.Level == Rollway.Engine.LogLevel.Warning).Select(l => l.Text).ToArray();
        // The whole array is compared, so an extra, missing, repeated or reordered warning fails
        // the test. A new warning raised during harness start-up would fail it too.
        Assert.Equal(expected, warnings);
        Directory.Delete(content, true);
    }
}

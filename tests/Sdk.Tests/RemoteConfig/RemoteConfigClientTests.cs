/*
 * Tests the remote config client against a loopback HTTP server, JSON files and no server at all.
 * Values pass through three stages: SetDefaultsAsync supplies fallbacks, FetchAsync obtains the
 * server's values without exposing them, and ActivateAsync makes them visible to GetValue. A
 * failed fetch shows in Info and in the log, not as an exception from the task. Every test uses
 * RemoteConfigClient.DefaultInstance, so a harness must be created before the client is used.
 */
using Rollway.Sdk.RemoteConfig;

namespace Rollway.Sdk.Tests.RemoteConfig;

public sealed class RemoteConfigClientTests
{
    private static SandboxHarness Game(string? server)
    {
        var game = new SandboxHarness();
        // With zero latency a fetch needs no frames, so tests can simply Wait on it; the latency
        // test sets its own value.
        game.Sandbox.RemoteConfig.FetchLatencySeconds = 0;
        game.Sandbox.RemoteConfig.Server = server;
        return game;
    }

    [Fact]
    public void Reads_answer_with_the_activated_value_else_the_default_else_the_empty_value()
    {
        using var server = new LoopbackServer { Body = """{ "AllAds": false, "Level": 12, "Ratio": 0.25, "Note": null }""" };
        using var game = Game(server.Address);
        var config = RemoteConfigClient.DefaultInstance;
        SandboxHarness.Wait(config.SetDefaultsAsync(new Dictionary<string, object> { ["AllAds"] = true, ["Note"] = "default note", ["Big"] = 9_000_000_000L }));
        Assert.True(config.GetValue("AllAds").BooleanValue);
        Assert.Equal(ValueSource.DefaultValue, config.GetValue("AllAds").Source);

        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Equal(game.Harness.Clock.LocalNow.ToUniversalTime(), config.Info.FetchTime);
        // The server already said false, but a fetched value stays hidden until it is activated,
        // so the default of true still answers.
        Assert.True(config.GetValue("AllAds").BooleanValue);

        // The first call has fetched values to switch to and returns true; the second finds
        // nothing new and returns false.
        Assert.True(SandboxHarness.Wait(config.ActivateAsync()));
        Assert.False(SandboxHarness.Wait(config.ActivateAsync()));
        Assert.False(config.GetValue("AllAds").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, config.GetValue("AllAds").Source);
        Assert.Equal(12, config.GetValue("Level").LongValue);
        Assert.Equal(0.25, config.GetValue("Ratio").DoubleValue);
        // The server sent null for this key, which counts as no value, so the default shows
        // through.
        Assert.Equal("default note", config.GetValue("Note").StringValue);
        // Nine billion is beyond the 32-bit limit of 2,147,483,647, so this default must be held
        // as a 64-bit number throughout.
        Assert.Equal(9_000_000_000L, config.GetValue("Big").LongValue);
        Assert.Equal(ValueSource.StaticValue, config.GetValue("Missing").Source);
        // A key with neither a remote value nor a default does not throw; each typed read gives
        // that type's empty value.
        Assert.Equal(("", false, 0L, 0.0), (config.GetValue("Missing").StringValue, config.GetValue("Missing").BooleanValue, config.GetValue("Missing").LongValue, config.GetValue("Missing").DoubleValue));
    }

    [Fact]
    public void A_cache_expiry_of_zero_asks_the_server_every_time_and_a_longer_one_reuses_a_recent_fetch()
    {
        using var server = new LoopbackServer { Body = """{ "k": "v" }""" };
        using var game = Game(server.Address);
        var config = RemoteConfigClient.DefaultInstance;

        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        // The last fetch is far younger than an hour, so this one is answered from it and the
        // request count stays at 2.
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.FromHours(1)));
        Assert.Equal(2, server.Requests);
        Assert.Equal(2, game.Sandbox.RemoteConfig.ServerRequests);
    }

    [Theory]
    [InlineData(404, "{}", "answered HTTP 404")]
    [InlineData(200, "[1, 2]", "is not a JSON object")]
    [InlineData(200, "{ not json", "is not valid JSON")]
    public void A_server_that_fails_or_answers_nonsense_ends_the_fetch_as_a_failure_and_keeps_the_defaults(int status, string body, string reason)
    {
        using var server = new LoopbackServer { Status = status, Body = body };
        using var game = Game(server.Address);
        var config = RemoteConfigClient.DefaultInstance;
        SandboxHarness.Wait(config.SetDefaultsAsync(new Dictionary<string, object> { ["AllAds"] = true }));

        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        // The failed fetch left nothing to activate, hence false, and the default set above keeps
        // answering.
        Assert.False(SandboxHarness.Wait(config.ActivateAsync()));

        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Contains(reason, config.Info.LastFetchError, StringComparison.Ordinal);
        Assert.True(config.GetValue("AllAds").BooleanValue);
        Assert.Contains(game.Harness.Messages, m => m.StartsWith("Remote config fetch failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_can_be_a_content_file_an_absolute_file_or_none_and_a_fetch_can_be_forced_to_end_pending()
    {
        // A relative path names a file in the game's content, whose AllAds is true.
        using var game = Game("Config/RemoteConfigServer.json");
        var config = RemoteConfigClient.DefaultInstance;
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        SandboxHarness.Wait(config.ActivateAsync());
        Assert.True(config.GetValue("AllAds").BooleanValue);

        var file = Path.Combine(Directory.CreateTempSubdirectory("rollway-rc-").FullName, "values.json");
        // The value is the opposite of the content file's, so reading false proves the switch to
        // the new file. It is also a JSON string, which BooleanValue converts.
        File.WriteAllText(file, """{ "AllAds": "false" }""");
        game.Sandbox.RemoteConfig.Server = file;
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        SandboxHarness.Wait(config.ActivateAsync());
        Assert.False(config.GetValue("AllAds").BooleanValue);

        // With no server set, the fetch still completes and reports Failure.
        game.Sandbox.RemoteConfig.Server = null;
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);

        // The working file is restored first, so the Pending status can come only from the forced
        // setting and not from a missing server.
        game.Sandbox.RemoteConfig.Server = file;
        game.Sandbox.RemoteConfig.ForcedFetchStatus = LastFetchStatus.Pending;
        SandboxHarness.Wait(config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
    }

    [Fact]
    public void A_fetch_takes_its_latency_of_engine_real_time()
    {
        using var game = Game("Config/RemoteConfigServer.json");
        game.Sandbox.RemoteConfig.FetchLatencySeconds = 1;
        var fetch = RemoteConfigClient.DefaultInstance.FetchAsync(TimeSpan.Zero);
        // 0.9 seconds of frames leave the one-second fetch unfinished; 0.2 more takes it to 1.1.
        game.Harness.StepSeconds(0.9f);
        Assert.False(fetch.IsCompleted);
        game.Harness.StepSeconds(0.2f);
        SandboxHarness.Wait(fetch);
        Assert.Equal(LastFetchStatus.Success, RemoteConfigClient.DefaultInstance.Info.LastFetchStatus);
    }

    [Fact]
    public void A_value_that_does_not_convert_reads_as_the_empty_value_with_a_warning_naming_its_key()
    {
        using var game = Game(null);
        var config = RemoteConfigClient.DefaultInstance;
        // Conversion happens on reading, by the type asked for: "1.5" works as a double but not as
        // a long, "1" counts as true, and "yes" is no bool.
        SandboxHarness.Wait(config.SetDefaultsAsync(new Dictionary<string, object> { ["Flag"] = "yes", ["Count"] = "1.5", ["One"] = "1" }));

        Assert.False(config.GetValue("Flag").BooleanValue);
        Assert.Equal(0, config.GetValue("Count").LongValue);
        Assert.Equal(1.5, config.GetValue("Count").DoubleValue);
        Assert.True(config.GetValue("One").BooleanValue);
        // The warning quotes the key, the raw text and the value used in its place, so a bad
        // setting can be traced from the log.
        Assert.Contains(game.Harness.Messages, m => m == "Remote config value of Flag ('yes') is not a bool; reading it as False");
        Assert.Contains(game.Harness.Messages, m => m.StartsWith("Remote config value of Count ('1.5') is not a 64-bit integer", StringComparison.Ordinal));
    }
}

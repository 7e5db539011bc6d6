using System.Text.Json;

namespace Rollway.Sdk.Consent;

/// <summary>
/// How the consent stand-in behaves for one game, and the player's stored choice. Settings ("consent"
/// in the sandbox file): "status" (a <see cref="ConsentStatus"/> name; when absent, Required until
/// the player has answered the form, then Obtained), "formAvailable", "latencySeconds",
/// "updateError" (the update reports an error) and "headlessChoice" (what a run without a window
/// answers; "None" waits for input). The choice is kept in the data folder.
/// </summary>
public sealed class ConsentSandbox
{
    public const string FileName = "consent.json";

    private readonly ServiceSandbox _host;
    private readonly string? _path;
    private ConsentStatus? _status;
    private ConsentChoice _choice;

    internal ConsentSandbox(ServiceSandbox host, SandboxSection settings, string? dataDirectory)
    {
        _host = host;
        _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        var status = settings.Text("status", null);
        if (status is not null)
            _status = settings.Choice("status", ConsentStatus.Required);
        FormAvailable = settings.Flag("formAvailable", true);
        LatencySeconds = settings.Seconds("latencySeconds", 0.3);
        UpdateError = settings.Flag("updateError", false);
        HeadlessChoice = settings.Choice("headlessChoice", ConsentChoice.Consent);
        _choice = ReadChoice();
    }

    /// <summary>The status the update reports: the setting, else Required until the player has answered, then Obtained.</summary>
    public ConsentStatus Status
    {
        get => _status ?? (_choice == ConsentChoice.None ? ConsentStatus.Required : ConsentStatus.Obtained);
        set => _status = value;
    }

    public bool FormAvailable { get; set; }

    public double LatencySeconds { get; set; }

    public bool UpdateError { get; set; }

    public ConsentChoice HeadlessChoice { get; set; }

    /// <summary>The player's stored answer.</summary>
    public ConsentChoice Choice => _choice;

    /// <summary>Consent-information updates asked for so far.</summary>
    public int Updates { get; internal set; }

    /// <summary>The form on screen, if any.</summary>
    public ConsentDialog? ShownForm { get; internal set; }

    internal ServiceSandbox Host => _host;

    internal void Store(ConsentChoice choice)
    {
        _choice = choice;
        if (_path is null)
            return;
        try
        {
            File.WriteAllText(_path, JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["choice"] = choice.ToString(),
                ["answered"] = _host.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The consent choice could not be saved to {_path} ({e.Message}); the form will be offered again next run");
        }
    }

    private ConsentChoice ReadChoice()
    {
        if (_path is null || !File.Exists(_path))
            return ConsentChoice.None;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path));
            if (document.RootElement.TryGetProperty("choice", out var choice) && choice.ValueKind == JsonValueKind.String
                && Enum.TryParse<ConsentChoice>(choice.GetString(), out var parsed) && Enum.IsDefined(parsed))
                return parsed;
            _host.Log.Warning($"The consent file {_path} holds no choice; the form will be offered again");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The consent file {_path} could not be read ({e.Message}); the form will be offered again");
        }
        return ConsentChoice.None;
    }
}

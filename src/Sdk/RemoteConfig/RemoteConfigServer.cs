/*
 * Turns a configured server text into a table of remote values or an error text. AskAsync chooses
 * between HTTP and a local file, reads the answer as one text and hands it to Parse. The failures
 * handled here come back as an Answer with null Values, which RemoteConfigClient.FetchAsync tests
 * before it replaces its fetched table.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Sdk.RemoteConfig;

/// <summary>
/// Asks the configured "server" for its values: an HTTP GET of an http(s) address, or the text of a
/// local JSON file. Either way the answer is a JSON object of keys to values; texts are kept as they
/// are, numbers and flags as their JSON text, and null values are left out.
/// </summary>
internal static class RemoteConfigServer
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. The cap bounds both an HTTP body and a local file, and a
    /// file of exactly that size still passes.
    /// </summary>
    private const int MaxAnswerBytes = 1 << 20;

    /// <summary>
    /// One client is shared by all calls so its connections are reused; the five-minute lifetime
    /// makes it reconnect now and then, and so notice a changed DNS entry.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(20),
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    public readonly record struct Answer(Dictionary<string, string>? Values, string? Error);

    public static async Task<Answer> AskAsync(string? server, ContentLoader content)
    {
        if (string.IsNullOrWhiteSpace(server))
            return new(null, "no remote config server is configured");
        string json;
        // On Unix a rooted path such as /data/config.json also parses as an absolute URI, with the
        // file scheme, so the scheme test is what sends it to the file branch.
        if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                // The whole body is buffered before this returns, so the timeout and the size cap
                // apply here. They surface as TaskCanceledException and HttpRequestException,
                // which the filter below turns into an error answer.
                using var response = await Http.SendAsync(request).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    return new(null, $"{uri} answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                json = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                return new(null, $"{uri} could not be reached: {e.Message}");
            }
        }
        else
        {
            var file = Path.IsPathRooted(server) ? server : content.FindFile(server);
            if (file is null || !File.Exists(file))
                return new(null, $"remote config file {server} was not found");
            try
            {
                if (new FileInfo(file).Length > MaxAnswerBytes)
                    return new(null, $"remote config file {file} is larger than {MaxAnswerBytes} bytes");
                json = await File.ReadAllTextAsync(file).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new(null, $"remote config file {file} could not be read: {e.Message}");
            }
        }
        return Parse(json, server);
    }

    private static Answer Parse(string json, string server)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return new(null, $"the answer of {server} is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A key that occurs twice keeps its last non-null text, because the indexer
                // overwrites.
                if (JsonValues.AsText(property.Value) is { } text)
                    values[property.Name] = text;
            }
            return new(values, null);
        }
        catch (JsonException e)
        {
            return new(null, $"the answer of {server} is not valid JSON: {e.Message}");
        }
    }
}

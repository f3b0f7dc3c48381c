using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvane.Platform.Cloud;

/// <summary>A REST request that failed: on the way (network, time-out), at the server (5xx), or refused by its checks.</summary>
internal sealed class ParseRequestException(string message, int status, int code, bool network, Exception? inner = null)
    : Exception(message, inner)
{
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int Status { get; } = status;

    /// <summary>The server's error code, 0 when it gave none.</summary>
    public int Code { get; } = code;

    /// <summary>No answer came (connection refused, reset, time-out).</summary>
    public bool Network { get; } = network;

    /// <summary>Sending it again later may succeed: no answer, a server fault or too many requests.</summary>
    public bool Transient => Network || Status >= 500 || Status == 429 || Status == 408;
}

/// <summary>
/// The server's REST interface: JSON over HttpClient with the app id and, where given, the user's
/// session token. Error texts carry the server's message only, never a token or a password.
/// </summary>
internal sealed class ParseRest : IDisposable
{
    private readonly HttpClient _http;

    public ParseRest(CloudConfig config, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        Config = config;
        BaseUrl = config.ServerUrl.TrimEnd('/');
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(20),
        };
    }

    public CloudConfig Config { get; }

    public string BaseUrl { get; }

    public async Task<JsonNode> SendAsync(HttpMethod method, string path, JsonNode? body = null, string? sessionToken = null,
        CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, BaseUrl + "/" + path);
        request.Headers.Add("X-Parse-Application-Id", Config.AppId);
        if (sessionToken != null) request.Headers.Add("X-Parse-Session-Token", sessionToken);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ParseRequestException("The server could not be reached: " + e.Message, 0, 0, network: true, e);
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new ParseRequestException("The server did not answer in time.", 0, 0, network: true, e);
        }
        using (response)
        {
            string text;
            try { text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false); }
            catch (HttpRequestException e) { throw new ParseRequestException("The answer was cut off: " + e.Message, 0, 0, network: true, e); }
            JsonNode? node = null;
            try { if (text.Length > 0) node = JsonNode.Parse(text); }
            catch (System.Text.Json.JsonException) { node = null; }
            if (response.IsSuccessStatusCode) return node ?? new JsonObject();
            int status = (int)response.StatusCode;
            int code = 0;
            string message = status == (int)HttpStatusCode.TooManyRequests ? "Too many requests." : "The server refused the request.";
            if (node is JsonObject o)
            {
                if (o["code"] is JsonValue c && c.TryGetValue(out int n)) code = n;
                if (o["error"] is JsonValue m && m.TryGetValue(out string? s) && !string.IsNullOrEmpty(s)) message = s;
            }
            throw new ParseRequestException(message, status, code, network: false);
        }
    }

    public void Dispose() => _http.Dispose();
}

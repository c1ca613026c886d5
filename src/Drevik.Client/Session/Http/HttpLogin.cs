using System.Text;
using System.Text.Json;
using Drevik.Net.Http;
using Drevik.Net.InternalProtocol;
using static Drevik.Net.Http.HttpLoginResponse;

namespace Drevik.Client.Session.Http;

/// <summary>
/// The login at an environment's HTTP(S) entry point: a POST of the build key, answered with the game server's
/// address or a refusal. The request runs off the main thread; reading the answer is done on it.
/// </summary>
public static class HttpLogin
{
    /// <summary>Redirects followed in a row before the login counts as failed.</summary>
    public const int MaxRedirects = 4;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Posts {"BuildKey": …} to <paramref name="uri"/> and reads what the answer says to do. Never throws.</summary>
    public static async Task<HttpLoginOutcome> PostAsync(HttpClient http, Uri uri, string buildKey, CancellationToken cancellation)
    {
        string body;
        try
        {
            using var request = new StringContent(JsonSerializer.Serialize(new HttpLoginRequest { BuildKey = buildKey }, HttpLoginJson.Options), Encoding.UTF8, "application/json");
            using HttpResponseMessage reply = await http.PostAsync(uri, request, cancellation).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return HttpLoginOutcome.Fail($"HTTP login at {uri} answered {(int)reply.StatusCode} {reply.ReasonPhrase}");
            body = await reply.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return HttpLoginOutcome.Fail($"HTTP login at {uri} failed: {e.Message}");
        }
        return Interpret(body);
    }

    /// <summary>What the reply <paramref name="body"/> says to do.</summary>
    public static HttpLoginOutcome Interpret(string body)
    {
        HttpLoginResponse? response;
        try
        {
            response = JsonSerializer.Deserialize<HttpLoginResponse>(body, HttpLoginJson.Options);
        }
        catch (JsonException e)
        {
            return HttpLoginOutcome.Fail($"HTTP login reply does not read: {e.Message}");
        }
        if (response == null)
            return HttpLoginOutcome.Fail("HTTP login reply is empty");

        return response.Code switch
        {
            LoginResponseCode.OK => Connect(response),
            LoginResponseCode.Redirect => Uri.TryCreate(response.ServerAddress, UriKind.Absolute, out Uri? next)
                ? new HttpLoginOutcome { Result = HttpLoginOutcome.Kind.Redirect, Address = next }
                : HttpLoginOutcome.Fail($"HTTP login redirects to \"{response.ServerAddress}\", which is no address"),
            LoginResponseCode.InvalidRequest => Refuse(LoginResponse.StatusCode.AccessDenied, response),
            LoginResponseCode.UpdateRequired => Refuse(LoginResponse.StatusCode.UpdateRequired, response),
            LoginResponseCode.ServerMaintenance => Refuse(LoginResponse.StatusCode.ServerShuttingDown, response),
            _ => HttpLoginOutcome.Fail($"HTTP login answered the unknown code {(int)response.Code}"),
        };
    }

    private static HttpLoginOutcome Connect(HttpLoginResponse response)
    {
        string address = response.BridgeAddress.Length == 0
            ? "udp://" + response.ServerAddress
            : response.BridgeAddress + "/" + response.ServerAddress;
        if (response.ServerAddress.Length == 0 || !Uri.TryCreate(address, UriKind.Absolute, out Uri? endPoint))
            return HttpLoginOutcome.Fail($"HTTP login names the game server \"{address}\", which is no address");
        return new HttpLoginOutcome
        {
            Result = HttpLoginOutcome.Kind.Connect,
            Address = endPoint,
            BridgeAddress = response.BridgeAddress,
        };
    }

    private static HttpLoginOutcome Refuse(LoginResponse.StatusCode status, HttpLoginResponse response) => new()
    {
        Result = HttpLoginOutcome.Kind.Refused,
        Refusal = new LoginResponse { Status = status, Message = response.Message },
    };
}

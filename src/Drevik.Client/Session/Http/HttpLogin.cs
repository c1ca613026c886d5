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

    /// <summary>
    /// Posts {"BuildKey": …} to <paramref name="uri"/> and reads what the answer says to do. Never throws: whatever
    /// goes wrong, from an address no HTTP client speaks to a reply of gigabytes, is a failed login.
    /// </summary>
    public static async Task<HttpLoginOutcome> PostAsync(HttpClient http, Uri uri, string buildKey, CancellationToken cancellation)
    {
        try
        {
            using var request = new StringContent(JsonSerializer.Serialize(new HttpLoginRequest { BuildKey = buildKey }, HttpLoginJson.Options), Encoding.UTF8, "application/json");
            using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = request };
            using HttpResponseMessage reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return HttpLoginOutcome.Fail($"HTTP login at {uri} answered {(int)reply.StatusCode} {RefusedInput.Shorten(reply.ReasonPhrase ?? "")}");
            return Interpret(await HttpLoginReply.ReadAsync(reply.Content, cancellation).ConfigureAwait(false));
        }
        catch (InvalidDataException e)
        {
            return HttpLoginOutcome.Fail($"HTTP login reply from {uri} does not read: {e.Message}");
        }
        catch (Exception e)
        {
            return HttpLoginOutcome.Fail($"HTTP login at {uri} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>What the reply <paramref name="body"/> says to do.</summary>
    public static HttpLoginOutcome Interpret(string body)
    {
        try
        {
            return Interpret(HttpLoginReply.Parse(body));
        }
        catch (InvalidDataException e)
        {
            return HttpLoginOutcome.Fail($"HTTP login reply does not read: {e.Message}");
        }
    }

    /// <summary>What the reply says to do.</summary>
    public static HttpLoginOutcome Interpret(HttpLoginResponse response) => response.Code switch
    {
        LoginResponseCode.OK => Connect(response),
        LoginResponseCode.Redirect => Uri.TryCreate(response.ServerAddress, UriKind.Absolute, out Uri? next) && next.Scheme is "http" or "https"
            ? new HttpLoginOutcome { Result = HttpLoginOutcome.Kind.Redirect, Address = next }
            : HttpLoginOutcome.Fail($"HTTP login redirects to \"{RefusedInput.Shorten(response.ServerAddress)}\", which is no HTTP login"),
        LoginResponseCode.InvalidRequest => Refuse(LoginResponse.StatusCode.AccessDenied, response),
        LoginResponseCode.UpdateRequired => Refuse(LoginResponse.StatusCode.UpdateRequired, response),
        LoginResponseCode.ServerMaintenance => Refuse(LoginResponse.StatusCode.ServerShuttingDown, response),
        _ => HttpLoginOutcome.Fail($"HTTP login answered the unknown code {(int)response.Code}"),
    };

    private static HttpLoginOutcome Connect(HttpLoginResponse response)
    {
        string address = response.BridgeAddress.Length == 0
            ? "udp://" + response.ServerAddress
            : response.BridgeAddress + "/" + response.ServerAddress;
        if (response.ServerAddress.Length == 0 || !Uri.TryCreate(address, UriKind.Absolute, out Uri? endPoint)
            || endPoint.Scheme is not ("udp" or "ws" or "wss"))
            return HttpLoginOutcome.Fail($"HTTP login names the game server \"{RefusedInput.Shorten(address)}\", which is no game server address");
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

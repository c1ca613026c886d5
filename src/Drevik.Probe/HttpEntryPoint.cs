using System.Net.Http.Json;
using Drevik.Net.Http;

namespace Drevik.Probe;

/// <summary>
/// The HTTP login in front of a game server: posts the build key, follows redirects, and says where the game
/// port is (host:port for UDP, or the bridge address for a WebSocket).
/// </summary>
public static class HttpEntryPoint
{
    /// <summary>Redirects followed before the login counts as failed.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Logs in at <paramref name="uri"/>, following redirects, all within <paramref name="timeout"/>.</summary>
    /// <exception cref="HttpRequestException">The request failed or the reply is no login reply.</exception>
    /// <exception cref="TaskCanceledException">No reply within the time.</exception>
    public static HttpLoginResponse Login(Uri uri, string buildKey, TimeSpan timeout)
    {
        using var http = new HttpClient { Timeout = timeout };
        using var deadline = new CancellationTokenSource(timeout);
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = JsonContent.Create(new HttpLoginRequest { BuildKey = buildKey }, options: HttpLoginJson.Options),
            };
            using HttpResponseMessage response = http.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            response.EnsureSuccessStatusCode();
            HttpLoginResponse reply;
            try
            {
                reply = HttpLoginReply.Read(response.Content);
            }
            catch (InvalidDataException e)
            {
                throw new HttpRequestException(e.Message, e);
            }

            if (reply.Code != HttpLoginResponse.LoginResponseCode.Redirect)
            {
                return reply;
            }

            if (redirects == MaxRedirects || !Uri.TryCreate(reply.ServerAddress, UriKind.Absolute, out Uri? next)
                || next.Scheme is not ("http" or "https"))
            {
                throw new HttpRequestException($"Redirect to {reply.ServerAddress} not followed");
            }

            uri = next;
        }
    }

    /// <summary>Where an OK <paramref name="reply"/> sends the probe: the game's host:port, or the bridge address with it.</summary>
    public static string Target(HttpLoginResponse reply) =>
        reply.BridgeAddress.Length == 0 ? reply.ServerAddress : $"{reply.BridgeAddress.TrimEnd('/')}/{reply.ServerAddress}";
}

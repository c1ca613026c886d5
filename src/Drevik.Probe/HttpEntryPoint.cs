using System.Net.Http.Json;
using System.Text.Json;

namespace Drevik.Probe;

/// <summary>
/// The HTTP login in front of a game server: posts the build key, follows redirects, and says where the game
/// port is (host:port for UDP, or the bridge address for a WebSocket).
/// </summary>
public static class HttpEntryPoint
{
    /// <summary>Redirects followed before the login counts as failed.</summary>
    public const int MaxRedirects = 5;

    private const int OK = 1;
    private const int Redirect = 3;

    /// <exception cref="HttpRequestException">The request failed or the reply is no login reply.</exception>
    public static Reply Login(Uri uri, string buildKey, TimeSpan timeout)
    {
        using var http = new HttpClient { Timeout = timeout };
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = JsonContent.Create(new { BuildKey = buildKey }),
            };
            using HttpResponseMessage response = http.Send(request);
            response.EnsureSuccessStatusCode();
            Reply reply;
            try
            {
                using var body = new StreamReader(response.Content.ReadAsStream());
                reply = JsonSerializer.Deserialize<Reply>(body.ReadToEnd())
                    ?? throw new HttpRequestException("The login reply is empty");
            }
            catch (JsonException e)
            {
                throw new HttpRequestException($"The login reply does not parse: {e.Message}", e);
            }

            if (reply.Code != Redirect)
            {
                return reply;
            }

            if (redirects == MaxRedirects || !Uri.TryCreate(reply.ServerAddress, UriKind.Absolute, out Uri? next))
            {
                throw new HttpRequestException($"Redirect to {reply.ServerAddress} not followed");
            }

            uri = next;
        }
    }

    /// <summary>The login's JSON reply.</summary>
    public sealed record Reply(int Code, string ServerAddress, string BridgeAddress, string Message)
    {
        public bool IsOK => Code == OK;

        /// <summary>Where to connect: the game's host:port, or the bridge address with it.</summary>
        public string Target => BridgeAddress.Length == 0 ? ServerAddress : $"{BridgeAddress.TrimEnd('/')}/{ServerAddress}";
    }
}

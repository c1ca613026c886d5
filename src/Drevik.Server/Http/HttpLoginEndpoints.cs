/*
 * Reads the posted body under a size cap, lets HttpLogin decide the answer and writes that as
 * JSON. An oversized or malformed body becomes a null request, which HttpLogin answers with
 * InvalidRequest. Refusals therefore go out with HTTP status 200 too, their code in the body.
 */
using System.Net;
using System.Text.Json;
using Drevik.Net.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Drevik.Server.Http;

/// <summary>POST {Route} with a JSON body {"BuildKey": "..."}; the reply is <see cref="HttpLoginResponse"/> as JSON.</summary>
public static class HttpLoginEndpoints
{
    public const string Route = "/login";

    /// <summary>A login body is a few dozen bytes; anything longer is not read.</summary>
    internal const int MaxBodySize = 4096;

    public static IEndpointConventionBuilder MapHttpLogin(this IEndpointRouteBuilder endpoints, HttpLogin login) =>
        endpoints.MapPost(Route, async (HttpContext context) =>
        {
            HttpLoginRequest? request = await ReadRequest(context.Request);
            HttpLoginResponse reply = login.Answer(request, context.Connection.LocalIpAddress ?? IPAddress.Loopback,
                context.Connection.LocalPort, context.Request.IsHttps);
            return Results.Json(reply, HttpLoginJson.Options);
        });

    private static async Task<HttpLoginRequest?> ReadRequest(HttpRequest request)
    {
        // A chunked request has no ContentLength; null > 4096 is false, so the loop below must
        // count for itself.
        if (request.ContentLength > MaxBodySize)
        {
            return null;
        }

        var body = new MemoryStream();
        var buffer = new byte[1024];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the write: with 4000 bytes held, a read of 96 still fits and 97 gives
            // null.
            if (body.Length + read > MaxBodySize)
            {
                return null;
            }

            body.Write(buffer, 0, read);
        }

        try
        {
            return JsonSerializer.Deserialize<HttpLoginRequest>(body.ToArray(), HttpLoginJson.Options);
        }
        catch (JsonException)
        {
            // An empty body ends here too, as it is not valid JSON.
            return null;
        }
    }
}

using Drevik.Data.Download;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Drevik.Server.Content;

/// <summary>
/// Serves published data sets (see <see cref="GameDataPublisher.Publish"/>) from a folder holding one subfolder
/// per app version: GET {prefix}/{version}/manifest.json and GET {prefix}/{version}/{sha256}, both gzip data.
/// A set published into the folder while the server runs is served from the next request on.
/// </summary>
public static class ContentEndpoints
{
    public const string DefaultRoutePrefix = "/content";
    private const string GzipType = "application/gzip";

    public static RouteGroupBuilder MapGameDataContent(this IEndpointRouteBuilder endpoints, string folder,
        string routePrefix = DefaultRoutePrefix)
    {
        string root = Path.GetFullPath(folder);
        RouteGroupBuilder group = endpoints.MapGroup(routePrefix);
        group.MapGet("/{version}/" + GameDataManifest.Filename, (string version, HttpContext context) =>
            Serve(context, root, version, GameDataPublisher.CompressedManifestFilename, "no-cache"));
        group.MapGet("/{version}/{hash}", (string version, string hash, HttpContext context) => IsHash(hash)
            ? Serve(context, root, version, hash + GameDataPublisher.CompressedExtension, "public, max-age=31536000, immutable")
            : Results.NotFound());
        return group;
    }

    /// <remarks>Checked here rather than by a route constraint, which a slim host does not offer.</remarks>
    private static bool IsHash(string text) => text.Length == 64 && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static IResult Serve(HttpContext context, string root, string version, string file, string cacheControl)
    {
        if (!ContentVersion.IsValid(version))
        {
            return Results.NotFound();
        }

        string path = Path.Combine(root, version, file);
        if (!File.Exists(path))
        {
            return Results.NotFound();
        }

        context.Response.Headers.CacheControl = cacheControl;
        return Results.File(path, GzipType);
    }
}

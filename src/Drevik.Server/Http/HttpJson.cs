using System.Text.Json;

namespace Drevik.Server.Http;

/// <summary>JSON as the login speaks it: member names written as declared, numbers for codes; read in any case.</summary>
internal static class HttpJson
{
    public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = null, PropertyNameCaseInsensitive = true };
}

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Drevik.Net.Http;

/// <summary>
/// JSON as the HTTP login speaks it, on both ends: member names written as declared, numbers for codes;
/// read in any case.
/// </summary>
/// <remarks>A null where the contract has a text does not read, so no reader meets a null address.</remarks>
public static class HttpLoginJson
{
    public static readonly JsonSerializerOptions Options = ReadOnly(new JsonSerializerOptions
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = true,
        RespectNullableAnnotations = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly();
        return options;
    }
}

/*
 * Pins the JSON form of the HTTP login's request and reply under HttpLoginJson.Options. Writing is
 * compared as exact text, so property names, their order and the escaping are all part of the
 * contract. Reading is looser: names match in any case, unknown properties are skipped and missing
 * texts become empty, but an explicit null text or a code given by name fails.
 */
using System.Text.Json;
using Drevik.Net.Http;
using Code = Drevik.Net.Http.HttpLoginResponse.LoginResponseCode;

namespace Drevik.Net.Tests.Http;

public sealed class HttpLoginJsonTests
{
    /// <summary>
    /// Each row leaves some properties unset, so the JSON also shows their defaults: empty texts
    /// and a zero timestamp are written out, not dropped.
    /// </summary>
    public static TheoryData<HttpLoginResponse, string> Replies => new()
    {
        {
            new HttpLoginResponse
            {
                Code = Code.OK, ServerAddress = "10.1.2.3:7777", BridgeAddress = "ws://10.1.2.3:7780/bridge", Timestamp = 42,
            },
            """{"Code":1,"ServerAddress":"10.1.2.3:7777","BridgeAddress":"ws://10.1.2.3:7780/bridge","Message":"","Timestamp":42}"""
        },
        {
            new HttpLoginResponse { Code = Code.Redirect, ServerAddress = "https://eu.example/login" },
            """{"Code":3,"ServerAddress":"https://eu.example/login","BridgeAddress":"","Message":"","Timestamp":0}"""
        },
        {
            new HttpLoginResponse { Code = Code.ServerMaintenance, Message = "Back at \"noon\"", Timestamp = -1 },
            """{"Code":5,"ServerAddress":"","BridgeAddress":"","Message":"Back at \u0022noon\u0022","Timestamp":-1}"""
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Reply_IsWrittenWithDeclaredNamesAndNumericCodesAndReadsBack(HttpLoginResponse reply, string json)
    {
        Assert.Equal(json, JsonSerializer.Serialize(reply, HttpLoginJson.Options));
        // This relies on replies comparing by value, as the deserialized one is a new object.
        Assert.Equal(reply, JsonSerializer.Deserialize<HttpLoginResponse>(json, HttpLoginJson.Options));
    }

    [Theory]
    [InlineData("""{"code":4,"serveraddress":"h:1","MESSAGE":"old"}""", Code.UpdateRequired, "h:1", "old")]
    [InlineData("""{"Code":1}""", Code.OK, "", "")]
    [InlineData("""{"Code":2,"IsOK":true,"Extra":[1,2]}""", Code.InvalidRequest, "", "")]
    public void Reply_ReadsInAnyCaseWithMissingTextsEmpty(string json, Code code, string address, string message)
    {
        HttpLoginResponse reply = JsonSerializer.Deserialize<HttpLoginResponse>(json, HttpLoginJson.Options)!;

        // No row sends a BridgeAddress, so it is expected empty throughout.
        Assert.Equal((code, address, "", message), (reply.Code, reply.ServerAddress, reply.BridgeAddress, reply.Message));
        // IsOK follows the code alone: the row with code 2 sends "IsOK":true and must still read
        // as false.
        Assert.Equal(code == Code.OK, reply.IsOK);
    }

    [Theory]
    [InlineData("""{"Code":1,"ServerAddress":null}""")]
    [InlineData("""{"Code":1,"BridgeAddress":null}""")]
    [InlineData("""{"Code":1,"Message":null}""")]
    [InlineData("""{"Code":"OK"}""")]
    public void Reply_NullTextsAndNamedCodesDoNotRead(string json)
    {
        // A null text is not the same as a missing one, which reads as empty.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<HttpLoginResponse>(json, HttpLoginJson.Options));
    }

    [Theory]
    [InlineData("build-7", """{"BuildKey":"build-7"}""")]
    [InlineData(null, """{"BuildKey":null}""")]
    public void Request_IsWrittenAndReadBack(string? buildKey, string json)
    {
        var request = new HttpLoginRequest { BuildKey = buildKey };

        // A null BuildKey is written as an explicit null, not left out.
        Assert.Equal(json, JsonSerializer.Serialize(request, HttpLoginJson.Options));
        Assert.Equal(request, JsonSerializer.Deserialize<HttpLoginRequest>(json, HttpLoginJson.Options));
    }
}

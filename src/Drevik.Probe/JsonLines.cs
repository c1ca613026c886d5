using System.Text.Json;
using System.Text.Json.Serialization;

namespace Drevik.Probe;

/// <summary>Writes one JSON object per line, so a script can read the probe's report line by line.</summary>
public sealed class JsonLines(TextWriter output)
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly TextWriter m_output = output;

    public void Write(string kind, object fields)
    {
        var line = new Dictionary<string, object?> { ["event"] = kind };
        foreach (var property in fields.GetType().GetProperties())
        {
            line[property.Name] = property.GetValue(fields);
        }

        m_output.WriteLine(JsonSerializer.Serialize(line, s_json));
        m_output.Flush();
    }

    /// <summary>A received message with its type name and its fields.</summary>
    public void Message(Type type, object message) =>
        Write("received", new { type = type.Name, message = JsonSerializer.SerializeToElement(message, type, s_json) });
}

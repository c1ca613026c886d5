/*
 * Rewrites a JsonException as one line made of the field's path, the problem and the line number.
 * Explain recognises the serializer's messages by their English wording, and the type-name
 * overload of Describe turns a .NET type into words a designer knows. A message that matches no
 * pattern passes through with only its position cut off, which is how the texts thrown by the
 * arena converters arrive.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Drevik.Data.Arenas.Loading;

/// <summary>Turns the serializer's messages into short lines for level designers: where, then what.</summary>
internal static partial class JsonErrorText
{
    public static string Describe(JsonException e)
    {
        // The path '$.Blocks[3].Size' becomes 'Blocks[3].Size'; an absent path or the bare root is
        // shown as 'file'.
        var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "file" : e.Path.TrimStart('$', '.');
        // LineNumber counts from zero, while editors count from one.
        var line = e.LineNumber is { } number ? $" (line {number + 1})" : "";
        return $"{where}: {Explain(e.Message)}{line}";
    }

    private static string Explain(string message)
    {
        if (UnknownProperty().Match(message) is { Success: true } unknown)
        {
            return $"unknown field '{unknown.Groups[1].Value}'";
        }
        if (MissingProperties().Match(message) is { Success: true } missing)
        {
            return $"missing field {missing.Groups[1].Value.Trim().TrimEnd('.')}";
        }
        if (NotConvertible().Match(message) is { Success: true } convert)
        {
            return $"expected {Describe(convert.Groups[1].Value)}";
        }
        if (message.Contains("duplicate", StringComparison.OrdinalIgnoreCase))
        {
            return "field given twice";
        }
        if (message.Contains("doesn't allow setting null", StringComparison.Ordinal))
        {
            return "must not be null";
        }
        if (message.Contains("does not contain any JSON tokens", StringComparison.Ordinal))
        {
            return "the file is empty";
        }
        if (message.Contains("Expected depth to be zero", StringComparison.Ordinal))
        {
            return "the file ends before every { and [ is closed";
        }
        // The serializer appends its own position; ours is shown separately.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }

    private static string Describe(string typeName)
    {
        // Cutting at '[' removes generic arguments, which Assembly.GetType would otherwise have to
        // resolve. Enums of the arena assembly are found here; an unknown name gives null and
        // falls through to the switch.
        var type = typeof(Arena).Assembly.GetType(typeName.Split('[')[0]) ?? Type.GetType(typeName);
        if (type is { IsEnum: true })
        {
            // None and All are left out because ArenaFileRules refuses them as link kinds.
            return "one of " + string.Join(", ", Enum.GetNames(type).Where(name => name is not ("None" or "All")));
        }
        return typeName switch
        {
            "System.Single" or "System.Double" => "a number",
            "System.Int32" => "a whole number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            _ when typeName.Contains("IReadOnlyList", StringComparison.Ordinal) => "a list [ ... ]",
            _ when typeName.Contains("Dictionary", StringComparison.Ordinal) => "an object { ... }",
            _ => "an object { ... }",
        };
    }

    [GeneratedRegex("The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnknownProperty();

    [GeneratedRegex("missing required properties,? including(?: the following)?: (.*)$", RegexOptions.Singleline)]
    private static partial Regex MissingProperties();

    /// <summary>
    /// Captures dotted name segments and stops at the full stop ending the sentence: 'converted to
    /// System.Single. Path: ...' gives 'System.Single'.
    /// </summary>
    [GeneratedRegex("could not be converted to ([^.\\s]+(?:\\.[^.\\s]+)*)\\.")]
    private static partial Regex NotConvertible();
}

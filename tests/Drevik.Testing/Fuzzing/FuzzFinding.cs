namespace Drevik.Testing.Fuzzing;

/// <summary>An input the parser mishandled: what went wrong, and the input to keep as a test case.</summary>
/// <param name="Kind">The exception's type, or what limit the input broke.</param>
/// <param name="What">The exception's message, or the measure past the limit.</param>
/// <param name="Input">The input, to keep as a test case.</param>
public sealed record FuzzFinding(string Kind, string What, byte[] Input)
{
    public override string ToString() => $"{Kind}: {What} on {Convert.ToHexString(Input)}";
}

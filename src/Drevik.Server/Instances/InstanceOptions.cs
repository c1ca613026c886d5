using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>What the instances take from the server's settings.</summary>
public sealed record InstanceOptions
{
    /// <summary>
    /// Age of a frame base at which its instance is renewed. Movement timestamps are 32-bit microseconds from
    /// it and wrap after about 71.6 minutes.
    /// </summary>
    public NanoTime RenewAge { get; init; } = NanoTime.Seconds(60 * 60);

    /// <summary>Development commands (<c>ChangeInstance</c>) are obeyed.</summary>
    public bool Debug { get; init; }

    public InstanceKinds Kinds { get; init; } = new();
}

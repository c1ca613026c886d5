namespace Drevik.Client.Match.Hook;

/// <summary>One aim-help sphere of the hook: cast from <see cref="Distance"/> along the view with <see cref="Radius"/>.</summary>
public readonly record struct HookProbe(float Radius, float Distance)
{
    /// <summary>Each probe's radius is this much of its distance: a cone of about 7.5 degrees round the view.</summary>
    public const float ConeFactor = 0.1316525f;

    /// <summary>
    /// The probes out to <paramref name="maxDistance"/>, nearest first. Each starts where the one before ends
    /// (its far edge plus a little overlap), so together they fill the cone; distances grow by about 1.28 per probe.
    /// </summary>
    public static List<HookProbe> Build(float maxDistance)
    {
        var probes = new List<HookProbe>();
        float radius = 0.1f;
        float distance = radius / ConeFactor;
        while (distance < maxDistance - radius)
        {
            probes.Add(new HookProbe(radius, distance));
            distance += radius + radius * (1f + ConeFactor);
            radius = distance * ConeFactor;
        }
        return probes;
    }
}

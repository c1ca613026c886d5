using Drevik.Engine.Rendering;
using Drevik.Gameplay;

namespace Drevik.Client.Match;

/// <summary>The colours of the two teams: one colour per team everywhere (bodies, plates, pointers, messages).</summary>
public static class TeamColors
{
    public static readonly Color Blue = new(52, 132, 255);
    public static readonly Color Red = new(236, 64, 52);

    /// <summary>No team: observers and the practice ground.</summary>
    public static readonly Color Neutral = new(226, 204, 140);

    public static Color Body(int team) => team switch
    {
        Teams.Blue => Blue,
        Teams.Red => Red,
        _ => Neutral,
    };
}

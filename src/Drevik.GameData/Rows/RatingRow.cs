using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// Rating change of a match result for players rated <see cref="RangeMin"/> or more (up to the next row's minimum):
/// a win gains between the two gains, a loss costs between the two losses, by how the teams were rated.
/// </summary>
public sealed class RatingRow : BaseRow
{
    public float RangeMin;
    public float GainMin;
    public float GainMax;
    public float LossMin;
    public float LossMax;
}

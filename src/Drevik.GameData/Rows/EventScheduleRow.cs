using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// When an event runs. With <see cref="Repeat"/> it runs again every interval, <see cref="RepeatCount"/> times
/// in all, or without end when that is absent. A child (a season's pass, missions, leaderboard) names the
/// schedule of its parent and keeps its own times.
/// </summary>
public sealed class EventScheduleRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public EventRow? Event;
    public EventScheduleRow? Parent;
    [Less("Start")]
    public DateTime? Announce;
    public DateTime Start;
    [Greater("Start")]
    public DateTime End;
    [Greater("End")]
    public DateTime? Remove;
    public TimeSpan? Repeat;
    public int? RepeatCount;
}

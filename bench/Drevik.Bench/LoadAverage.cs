namespace Drevik.Bench;

/// <summary>The machine's load average, printed with each figure: the machine is shared, and a ratio means little without it.</summary>
public static class LoadAverage
{
    /// <summary>The 1, 5 and 15 minute averages where the system tells them, else "unknown".</summary>
    public static string Now()
    {
        try
        {
            string[] fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{fields[0]} {fields[1]} {fields[2]} (1, 5, 15 min; {Environment.ProcessorCount} cores)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return "unknown";
        }
    }
}

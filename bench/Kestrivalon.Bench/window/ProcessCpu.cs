using System.Globalization;

namespace Kestrivalon.Bench.Window;

/// <summary>A process's CPU time (user and system, all its threads) from /proc/PID/stat.</summary>
public static class ProcessCpu
{
    // Linux reports clock ticks of 1/100 s (USER_HZ) in /proc whatever the kernel's tick.
    private const double tickseconds = 0.01;

    public static double Seconds(int pid) => FromStat($"/proc/{pid}/stat");

    /// <summary>Each thread's CPU time by thread id, with its name.</summary>
    public static Dictionary<string, (string name, double seconds)> Threads(int pid)
    {
        var threads = new Dictionary<string, (string, double)>();
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                threads[Path.GetFileName(dir)] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), FromStat(Path.Combine(dir, "stat")));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the reading.
            }
        }
        return threads;
    }

    private static double FromStat(string path)
    {
        var stat = File.ReadAllText(path);
        // The command name is in parentheses and may hold spaces: fields count from after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * tickseconds;
    }
}

using System.Globalization;

namespace Kestrivalon.Bench.Window;

/// <summary>A process's CPU time (user and system, all its threads) from /proc/PID/stat.</summary>
public static class ProcessCpu
{
    // Linux reports clock ticks of 1/100 s (USER_HZ) in /proc whatever the kernel's tick.
    private const double tickseconds = 0.01;

    public static double Seconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name is in parentheses and may hold spaces: fields count from after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * tickseconds;
    }
}

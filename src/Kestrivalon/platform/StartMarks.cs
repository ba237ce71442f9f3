using System.Diagnostics;
using System.Runtime;

namespace Kestrivalon.Platform;

/// <summary>
/// Start-up stages for the start-up benchmark: with KESTRIVALON_STARTMARKS naming a file, each
/// stage appends its time since the process began and the UI thread's compilation time so far,
/// in milliseconds. Without it, nothing.
/// </summary>
public static class StartMarks
{
    private static readonly string? path = Environment.GetEnvironmentVariable("KESTRIVALON_STARTMARKS");
    private static readonly DateTime began = path is null ? default : Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static void Mark(string stage)
    {
        if (path is null) return;
        var ms = (DateTime.UtcNow - began).TotalMilliseconds;
        var jit = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        File.AppendAllText(path, FormattableString.Invariant($"{stage} {ms:F0} {jit:F0}\n"));
    }
}

using System.Diagnostics;

namespace Kestrivalon.Platform;

/// <summary>Starts an external program by full path with its arguments one by one, through no shell, without waiting.</summary>
public class ProgramLauncher
{
    private readonly DebugLog _log;

    public ProgramLauncher(DebugLog log) => _log = log;

    /// <summary>
    /// Starts the program; <paramref name="exited"/>, when given, is called on a worker thread
    /// with the program's exit code once it has ended. False when it could not be started
    /// (nothing is called then).
    /// </summary>
    public virtual bool Start(string fullpath, IEnumerable<string> arguments, Action<int>? exited)
    {
        if (!Path.IsPathFullyQualified(fullpath) || !File.Exists(fullpath))
        {
            _log.LogError($"program not found: {fullpath}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(fullpath) { UseShellExecute = false };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            if (exited is null)
            {
                Process.Start(psi)?.Dispose();
                return true;
            }
            // Watched from before the start, so a program that ends at once is not missed.
            var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                var code = process.ExitCode;
                process.Dispose();
                exited(code);
            };
            var started = false;
            try
            {
                started = process.Start();
            }
            finally
            {
                if (!started) process.Dispose();
            }
            return started;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.LogError($"start {fullpath}: {e.Message}");
            return false;
        }
    }
}

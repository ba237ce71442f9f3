/*
 * Asks the system to hold off sleep: on Windows through the thread execution state, on Linux
 * through a child process that holds a systemd inhibitor lock. Enable records in active whether
 * the request succeeded, and Dispose ends the child.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrivalon.Platform;

/// <summary>Keeps the screen from sleeping while the application runs (door scanning, sign-in kiosk).</summary>
public sealed class KeepAwake : IDisposable
{
    private readonly DebugLog _log;
    private Process? _inhibitor;

    public KeepAwake(DebugLog log) => _log = log;

    public bool active { get; private set; }

    public void Enable()
    {
        // A second child would replace the first in _inhibitor, leaving Dispose unable to end the
        // first.
        if (active) return;
        if (OperatingSystem.IsWindows())
        {
            // ES_CONTINUOUS | ES_DISPLAY_REQUIRED | ES_SYSTEM_REQUIRED
            active = SetThreadExecutionState(0x80000000 | 0x00000002 | 0x00000001) != 0;
        }
        else if (OperatingSystem.IsLinux())
        {
            var tool = new[] { "/usr/bin/systemd-inhibit", "/bin/systemd-inhibit" }.FirstOrDefault(File.Exists);
            if (tool is not null)
            {
                try
                {
                    var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    // The lock lasts as long as the wrapped command, so an endless sleep holds it
                    // until Dispose.
                    foreach (var a in new[] { "--what=idle:sleep", "--who=" + AppPaths.product, "--why=Application en cours", "--mode=block", "sleep", "infinity" })
                        psi.ArgumentList.Add(a);
                    _inhibitor = Process.Start(psi);
                    active = _inhibitor is not null;
                }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
                {
                    active = false;
                }
            }
        }
        // Also reached on other systems, or when neither tool path exists.
        if (!active) _log.Log("keep-awake not available on this device");
    }

    public void Dispose()
    {
        try
        {
            // Kills the whole tree because sleep runs beneath systemd-inhibit; the process may
            // exit after the check, hence the catch.
            if (_inhibitor is { HasExited: false }) _inhibitor.Kill(true);
        }
        catch (InvalidOperationException)
        {
        }
        _inhibitor = null;
        active = false;
    }

    [DllImport("kernel32.dll")]
    private static extern uint SetThreadExecutionState(uint flags);
}

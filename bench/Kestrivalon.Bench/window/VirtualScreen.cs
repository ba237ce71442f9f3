/*
 * Runs an Xvfb process and publishes its display name for clients until Dispose ends it.
 */
using System.Diagnostics;

namespace Kestrivalon.Bench.Window;

/// <summary>An X server of our own (Xvfb) for real windows without a display; software rendering, no GPU.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _xvfb;

    public VirtualScreen()
    {
        // With -displayfd 1, Xvfb picks a free display number itself and writes it to standard
        // output once it is ready.
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (bash scripts/setup.sh xvfb)");
        // Errors are read and dropped so that a full pipe cannot block the server.
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        // Blocks until the number arrives; null means the output closed first.
        var line = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number");
        display = ":" + line.Trim();
    }

    public string display { get; }

    public void Dispose()
    {
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}

using System.Diagnostics;

namespace Kestrivalon.Platform;

/// <summary>Starts an external program by full path with its arguments one by one, through no shell, without waiting.</summary>
public class ProgramLauncher
{
    private readonly DebugLog _log;

    public ProgramLauncher(DebugLog log) => _log = log;

    public virtual bool Start(string fullpath, IEnumerable<string> arguments)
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
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.LogError($"start {fullpath}: {e.Message}");
            return false;
        }
    }
}

/*
 * Finds the user's documents folder and hands existing files to the desktop's default program. A
 * file that is missing or cannot be launched gives false, and only the failed launch is logged.
 */
using System.Diagnostics;

namespace Kestrivalon.Platform;

/// <summary>The documents and temporary folders, and opening a file with the system's handler.</summary>
public class SystemFiles
{
    private readonly DebugLog _log;

    public SystemFiles(DebugLog log) => _log = log;

    /// <summary>
    /// The Create option makes a missing folder; an empty result falls back to the user profile.
    /// </summary>
    public virtual string DocumentsFolder() =>
        Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments, Environment.SpecialFolderOption.Create) is { Length: > 0 } d
            ? d
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Opens an existing file with the program the system associates with it.</summary>
    public virtual bool OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) return false;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo(full) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                // ArgumentList passes the path as one argument, so spaces in it need no quoting.
                psi.ArgumentList.Add(full);
            }
            // Disposing releases only the process handle; the opened program keeps running.
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.LogError($"open file {full}: {e.Message}");
            return false;
        }
    }
}

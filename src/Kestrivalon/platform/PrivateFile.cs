namespace Kestrivalon.Platform;

/// <summary>
/// Files of the application that only the user may read (the debug log, the device settings):
/// created with mode 0600 where the system has modes, and an older file found readable by
/// others is narrowed.
/// </summary>
public static class PrivateFile
{
    private const UnixFileMode owneronly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Opens for writing; a file it creates is readable by the user only.</summary>
    public static FileStream Open(string path, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = owneronly;
        return new FileStream(path, options);
    }

    /// <summary>Takes away every right of the group and the others on an existing file.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) != 0)
            File.SetUnixFileMode(path, mode & (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }
}

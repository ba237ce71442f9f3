namespace Kestrivalon.Platform;

/// <summary>
/// Files and folders of the application that only the user may read (the debug log, the device
/// settings, exports, files handed to other programs): files 0600 and folders 0700 where the
/// system has modes, and an older one found readable by others is narrowed. On Windows the
/// user's profile keeps them private already.
/// </summary>
public static class PrivateFile
{
    private const UnixFileMode owneronly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode ownerall = owneronly | UnixFileMode.UserExecute;

    /// <summary>Opens for writing; the file, new or replaced, is readable by the user only.</summary>
    public static FileStream Open(string path, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = owneronly;
        var stream = new FileStream(path, options);
        // The create mode is not applied to a file that was there before. The log appends line by
        // line to a file it narrowed when it opened, so appending is left as it is.
        if (mode is not (FileMode.Append or FileMode.CreateNew)) Narrow(path);
        return stream;
    }

    /// <summary>Writes the whole text into a file readable by the user only, replacing any file of that name.</summary>
    public static void WriteAllText(string path, string text, System.Text.Encoding encoding)
    {
        using var fs = Open(path, FileMode.Create);
        using var w = new StreamWriter(fs, encoding);
        w.Write(text);
    }

    /// <summary>Creates the folder (and any missing parent) as 0700; an existing one is narrowed.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, ownerall);
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~ownerall) != 0) File.SetUnixFileMode(path, mode & ownerall);
    }

    /// <summary>Takes away every right of the group and the others on an existing file.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~ownerall) != 0)
            File.SetUnixFileMode(path, mode & ownerall);
    }
}

namespace Kestrivalon.Platform;

/// <summary>
/// Files handed to another program through the temporary folder that only the user may read:
/// each is new and uniquely named, created 0600 in a folder of this run of the application made
/// 0700 by the system's own safe call.
/// </summary>
public static class PrivateTempFile
{
    public const string prefix = "kestrivalon-";

    private static readonly object folderlock = new();
    private static string? _folder;

    /// <summary>The private folder of this run, made on first use (again if something removed it).</summary>
    public static string Folder()
    {
        lock (folderlock)
        {
            if (_folder is null || !Directory.Exists(_folder)) _folder = Directory.CreateTempSubdirectory(prefix).FullName;
            return _folder;
        }
    }

    /// <summary>Writes the text in UTF-8 into a new file of the private temporary folder; gives its full path.</summary>
    public static string Write(string name, string text)
    {
        var path = Path.Combine(Folder(), prefix + name + "-" + Guid.NewGuid().ToString("N") + ".json");
        using (var fs = PrivateFile.Open(path, FileMode.CreateNew))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            w.Write(text);
        return path;
    }

    /// <summary>Removes the files; one already gone or held by another program is left, with a line in the log.</summary>
    public static void Delete(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            try
            {
                File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AppServices.log.LogWarning("suppression de " + p + " : " + e.Message);
            }
        }
    }
}

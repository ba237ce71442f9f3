namespace Kestrivalon.Platform;

/// <summary>Writes a file so that a crash leaves either the old content or the new, never half.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFile.CreateFolder(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        // The temporary file becomes the file: it is made readable by the user only.
        using (var fs = PrivateFile.Open(temp, FileMode.Create))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(content);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}

namespace Kestrivalon.Platform;

/// <summary>
/// The debug log: the console, a file in the user's data folder and a bounded in-memory copy
/// that tests read. Known secrets are masked before a line goes anywhere.
/// </summary>
public sealed class DebugLog
{
    private const int keptlines = 4000;
    private readonly object _lock = new();
    private readonly LinkedList<string> _recent = new();
    private readonly HashSet<string> _secrets = new(StringComparer.Ordinal);
    private readonly string? _path;

    public DebugLog(string? path, bool console = true)
    {
        _path = path;
        Console = console;
        if (_path is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            }
            catch (IOException)
            {
                _path = null;
            }
            catch (UnauthorizedAccessException)
            {
                _path = null;
            }
        }
    }

    public bool Console { get; set; }

    public event Action<string>? Written;

    /// <summary>Any later line that holds this text has it masked.</summary>
    public void RegisterSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (_lock) _secrets.Add(secret);
    }

    public void Log(string message) => Write("", message);

    public void LogWarning(string message) => Write("warning: ", message);

    public void LogError(string message) => Write("error: ", message);

    public IReadOnlyList<string> Recent()
    {
        lock (_lock) return _recent.ToList();
    }

    public bool Contains(string fragment)
    {
        lock (_lock) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lock) _recent.Clear();
    }

    private void Write(string prefix, string message)
    {
        string line;
        lock (_lock)
        {
            line = prefix + Mask(message);
            _recent.AddLast(line);
            while (_recent.Count > keptlines) _recent.RemoveFirst();
            if (_path is not null)
            {
                try
                {
                    File.AppendAllText(_path, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}{Environment.NewLine}");
                }
                catch (IOException)
                {
                    // A full or locked disk must not stop the venue's work.
                }
            }
        }
        if (Console) System.Console.WriteLine(line);
        Written?.Invoke(line);
    }

    private string Mask(string message)
    {
        foreach (var s in _secrets)
            if (message.Contains(s, StringComparison.Ordinal))
                message = message.Replace(s, "***", StringComparison.Ordinal);
        return message;
    }
}

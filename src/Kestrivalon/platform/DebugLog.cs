using System.Text.RegularExpressions;

namespace Kestrivalon.Platform;

/// <summary>
/// The debug log: a file in the user's data folder (readable by the user only), a bounded
/// in-memory copy that tests read and, only when asked, the console (the run command's console
/// is the user's, not the log's). Known secrets are masked before a line goes
/// anywhere, and so are what may hold a password or a customer's data: a run of the request
/// scrambler's symbols (an echoed token unscrambles to its command, LOGIN's to the password),
/// e-mail addresses, and the text literals of an SQL statement or error. A back-end reply that a
/// line would carry whole (handlers log what they were given) is written as its command word,
/// its length and its first characters scrubbed of anything personal.
/// </summary>
public sealed partial class DebugLog
{
    private const int keptlines = 4000;
    private readonly object _lock = new();
    private readonly LinkedList<string> _recent = new();
    private readonly HashSet<string> _secrets = new(StringComparer.Ordinal);
    private readonly LinkedList<(string word, string text)> _replies = new();
    private const int keptreplies = 32, shortestreply = 6, replystart = 24;
    private readonly string? _path;

    public DebugLog(string? path, bool console = false)
    {
        _path = path;
        Console = console;
        if (_path is not null)
        {
            try
            {
                PrivateFile.CreateFolder(Path.GetDirectoryName(_path)!);
                PrivateFile.Narrow(_path);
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

    /// <summary>A reply handed to handlers: a later line that holds it has its summary instead.</summary>
    public void NoteReply(string word, string? text)
    {
        if (text is null || text.Length < shortestreply) return;
        lock (_lock)
        {
            _replies.AddFirst((word, text));
            while (_replies.Count > keptreplies) _replies.RemoveLast();
        }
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
                    using var file = PrivateFile.Open(_path, FileMode.Append);
                    using var w = new StreamWriter(file, new System.Text.UTF8Encoding(false));
                    w.Write($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}{Environment.NewLine}");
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
        // The longest first, so that a reply holding a shorter one is summed up whole.
        foreach (var (word, text) in _replies.OrderByDescending(r => r.text.Length))
            if (message.Contains(text, StringComparison.Ordinal))
                message = message.Replace(text, ReplySummary(word, text), StringComparison.Ordinal);
        return Scrub(message);
    }

    /// <summary>What the log keeps of a reply: the command word, the length and a scrubbed beginning.</summary>
    public static string ReplySummary(string word, string text)
    {
        var start = text.Length > replystart ? text[..replystart] : text;
        start = Email().Replace(start, "[e-mail]");
        start = Number().Replace(start, m => m.Value.Count(char.IsAsciiDigit) > 3 ? "#" : m.Value);
        start = Word().Replace(start, m => protocolwords.Contains(m.Value) ? m.Value : "…");
        return "[réponse " + word + " : " + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " car., début « "
            + start + (text.Length > replystart ? "…" : "") + " »]";
    }

    // Words of the protocol and of the back-end's own error texts: no name or address is among them.
    private static readonly HashSet<string> protocolwords = new(StringComparer.OrdinalIgnoreCase)
    {
        "ERR", "OKI", "OK", "NO", "NO2", "fin", "Warning", "Erreur", "error", "Duplicate", "entry", "for", "key",
        "la", "le", "base", "ne", "répond", "pas", "not", "found", "ready", "failed", "occupée", "inconnu", "invalide",
    };

    /// <summary>The line without tokens, e-mail addresses or SQL text literals.</summary>
    internal static string Scrub(string message)
    {
        message = Token().Replace(message, "[jeton]");
        message = Email().Replace(message, "[e-mail]");
        if (Sql().IsMatch(message)) message = SqlText().Replace(message, "'…'");
        return message;
    }

    // Must change together with the scrambler's alphabet; the shortest token (an empty text) is 10 symbols.
    [GeneratedRegex("[0-9A-V]{24,}")]
    private static partial Regex Token();

    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}")]
    private static partial Regex Email();

    // A phone, a postcode, a social-security or card number, spaced or not: more than three digits.
    [GeneratedRegex(@"\+?\d(?:[\d .\-]*\d)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    [GeneratedRegex(@"\b(select|insert|update|delete|where|values|sql|duplicate)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Sql();

    [GeneratedRegex("'(?:[^']|'')*'")]
    private static partial Regex SqlText();
}

using System.Text.Json;

namespace Kestrivalon.Platform;

/// <summary>
/// Files handed to another program (the contract documents' identity data). They are not removed
/// when that program ends, since it may hand its work on to another process that reads them
/// later, but when the application closes; those whose program was still running then go at the
/// next start. The list of what is left lives in a file of its own, readable by the user only.
/// </summary>
public sealed class HandedFiles
{
    private readonly object _lock = new();
    private readonly string _listpath;
    private readonly DebugLog _log;
    private readonly List<Hand> _hands = new();

    public HandedFiles(string listpath, DebugLog log)
    {
        _listpath = listpath;
        _log = log;
    }

    /// <summary>One program's files; <see cref="Ended"/> says its program has ended.</summary>
    public sealed class Hand
    {
        internal Hand(IReadOnlyList<string> paths) => this.paths = paths;

        public IReadOnlyList<string> paths { get; }

        private volatile bool _ended;

        public bool ended => _ended;

        /// <summary>Called from the program's watcher thread.</summary>
        public void Ended() => _ended = true;
    }

    /// <summary>Takes the files in charge until the application closes; may be called from any thread.</summary>
    public Hand Add(IReadOnlyList<string> paths)
    {
        var hand = new Hand(paths.ToArray());
        lock (_lock)
        {
            _hands.Add(hand);
            SaveList(Left(_hands.SelectMany(h => h.paths)));
        }
        return hand;
    }

    /// <summary>Programs not yet ended.</summary>
    public int running
    {
        get
        {
            lock (_lock) return _hands.Count(h => !h.ended);
        }
    }

    /// <summary>The program never got the files (it did not start): they go now.</summary>
    public void Withdraw(Hand hand)
    {
        lock (_lock)
        {
            Remove(hand.paths);
            _hands.Remove(hand);
            SaveList(Left(_hands.SelectMany(h => h.paths)));
        }
    }

    /// <summary>At closing: the files whose program has ended go; the others wait for the next start.</summary>
    public void AtClose()
    {
        lock (_lock)
        {
            foreach (var h in _hands.Where(h => h.ended)) Remove(h.paths);
            _hands.RemoveAll(h => h.ended);
            SaveList(Left(_hands.SelectMany(h => h.paths)));
        }
    }

    /// <summary>At start: what an earlier run left for a program that outlived it goes now.</summary>
    public void AtStart()
    {
        lock (_lock)
        {
            var left = ReadList();
            if (left.Count == 0) return;
            Remove(left);
            SaveList(Left(left));
        }
    }

    // Files first, then the folders once empty.
    private void Remove(IEnumerable<string> paths)
    {
        var all = paths.ToArray();
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in all)
        {
            try
            {
                File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("fichier remis non supprimé : " + e.Message);
            }
            if (Path.GetDirectoryName(p) is { } d) folders.Add(d);
        }
        foreach (var d in folders)
        {
            try
            {
                if (Directory.Exists(d) && !Directory.EnumerateFileSystemEntries(d).Any()) Directory.Delete(d);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static List<string> Left(IEnumerable<string> paths) => paths.Where(File.Exists).ToList();

    private List<string> ReadList()
    {
        try
        {
            if (!File.Exists(_listpath)) return new List<string>();
            return JsonSerializer.Deserialize<List<string>>(File.ReadAllText(_listpath)) ?? new List<string>();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.LogError("liste des fichiers remis illisible : " + e.Message);
            return new List<string>();
        }
    }

    private void SaveList(List<string> paths)
    {
        try
        {
            if (paths.Count == 0)
            {
                if (File.Exists(_listpath)) File.Delete(_listpath);
                return;
            }
            AtomicFile.WriteAllText(_listpath, JsonSerializer.Serialize(paths));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("liste des fichiers remis non enregistrée : " + e.Message);
        }
    }
}

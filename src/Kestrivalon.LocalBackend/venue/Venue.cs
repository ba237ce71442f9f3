using System.Text.Json;
using Kestrivalon.Wire;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// The local back-end's venue: an in-memory store of owners, rooms, users, companies, shows,
/// reservations, payments and the rest, answering every command word the application sends.
/// Loads answer list records in the field order the client's parsers read; adds answer "*OKI*"
/// and the new id; refusals answer "*ERR*" and a French reason. Every change to an owner's data
/// raises that owner's change counter, and a show's counter too when it concerns the show, so
/// other devices' polls see it. One lock serialises the commands: Kestrel runs them in parallel.
/// </summary>
public sealed partial class Venue
{
    public const string demofile = "demo-venue.json";

    /// <summary>Prefix of every refusal.</summary>
    public const string refused = "*ERR*";

    public const string ok = "*OKI*";

    private readonly object _gate = new();
    private readonly Dictionary<string, Func<VenueArgs, string>> _words = new(StringComparer.Ordinal);
    private readonly VenueData _data;

    private Venue(VenueData data, TimeProvider clock, byte mask)
    {
        _data = data;
        this.clock = clock;
        this.mask = mask;
        RegisterSignin();
        RegisterShows();
        RegisterLocks();
        RegisterCounters();
        RegisterReserves();
        RegisterCash();
        RegisterPeople();
        RegisterPlanning();
        RegisterSystem();
    }

    public TimeProvider clock { get; }

    /// <summary>The scrambler mask the stored passwords are scrambled with: the server's.</summary>
    public byte mask { get; private set; }

    /// <summary>An edit lock not renewed within this time is free again.</summary>
    public TimeSpan locktimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long the simulated gateway job takes to acknowledge a system command, then to finish it.</summary>
    public TimeSpan syscmdack { get; set; } = TimeSpan.FromSeconds(1);

    public TimeSpan syscmdresult { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The command words this venue answers.</summary>
    public IReadOnlyCollection<string> words => _words.Keys;

    internal DateTime now => clock.GetLocalNow().DateTime;

    /// <summary>The demo file shipped beside the program.</summary>
    public static string DemoPath => Path.Combine(AppContext.BaseDirectory, "venue", demofile);

    /// <summary>A fresh venue from the demo file, its dates placed around the clock's today.</summary>
    public static Venue LoadDemo(TimeProvider? clock = null, byte? mask = null) => Load(DemoPath, clock, mask);

    public static Venue Load(string path, TimeProvider? clock = null, byte? mask = null) =>
        Parse(File.ReadAllText(path), clock, mask);

    /// <summary>A venue from a file's text; the mask defaults to the one shipped beside the program.</summary>
    public static Venue Parse(string json, TimeProvider? clock = null, byte? mask = null)
    {
        clock ??= TimeProvider.System;
        var today = clock.GetLocalNow().DateTime.Date;
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new RelativeDateConverter(today), new RelativeTextConverter(today) },
        };
        var data = JsonSerializer.Deserialize<VenueData>(json, options) ?? throw new InvalidDataException("fichier de lieu vide");
        var m = mask ?? ProtocolSettings.ShippedMask();
        var venue = new Venue(data, clock, m);
        venue.Settle(data.pwmask);
        return venue;
    }

    /// <summary>Makes the loaded data whole: passwords under the venue's mask, journal sealed.</summary>
    private void Settle(string filemask)
    {
        var from = ProtocolSettings.TryParseMask(filemask, out var fm) ? fm : mask;
        Remask(from, mask);
        foreach (var owner in _data.owners)
        {
            VenueJournalEntry? previous = null;
            foreach (var e in _data.journal.Where(j => j.owner == owner.id))
            {
                if (string.IsNullOrEmpty(e.md5)) e.Seal(previous);
                previous = e;
            }
        }
        _data.pwmask = "0x" + mask.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
    }

    // A password the old mask cannot read is left as it is: that account simply cannot sign in.
    private void Remask(byte from, byte to)
    {
        if (from == to) return;
        foreach (var u in _data.users)
        {
            var plain = "";
            if (u.pw.Length > 0 && Scrambler.DecryptString(u.pw, ref plain, from)) u.pw = Scrambler.Crypt(plain, to);
        }
    }

    /// <summary>Registers every word on the server; the stored passwords follow its mask.</summary>
    public Venue AttachTo(LocalBackendServer server)
    {
        lock (_gate)
        {
            Remask(mask, server.mask);
            mask = server.mask;
        }
        foreach (var word in _words.Keys)
        {
            var w = word;
            server.commands.Register(w, (args, _) => Execute(w, args));
        }
        return this;
    }

    /// <summary>Runs one command text ("WORD*arg*arg") as the server would, and gives the reply text.</summary>
    public string Execute(string text)
    {
        var parts = text.Split('*');
        return Execute(parts[0], parts.Length > 1 ? parts[1..] : []);
    }

    public string Execute(string word, IReadOnlyList<string> args)
    {
        if (!_words.TryGetValue(word, out var handler)) return LocalBackendServer.notready;
        lock (_gate)
        {
            try
            {
                return handler(new VenueArgs(word, args));
            }
            catch (VenueRefusal r)
            {
                return refused + r.Message;
            }
        }
    }

    /// <summary>Reads the store under the venue's lock (tests, fault scenarios).</summary>
    public T Read<T>(Func<VenueData, T> read)
    {
        lock (_gate) return read(_data);
    }

    /// <summary>Changes the store under the venue's lock, as another program would; no counter moves.</summary>
    public void Write(Action<VenueData> write)
    {
        lock (_gate) write(_data);
    }

    /// <summary>Another device's change: raises the owner's counter and, when given, the show's.</summary>
    public void Touch(int owner, int showid = 0)
    {
        lock (_gate) Changed(owner, showid > 0 ? [showid] : []);
    }

    private void On(string word, Func<VenueArgs, string> handler) => _words[word] = handler;

    /// <summary>Raises the change counters of the owner and of each show named.</summary>
    private void Changed(int owner, params int[] showids)
    {
        var o = _data.owners.FirstOrDefault(x => x.id == owner);
        if (o is not null) o.showdirtycount++;
        foreach (var id in showids.Distinct())
        {
            var s = _data.shows.FirstOrDefault(x => x.id == id);
            if (s is null) continue;
            s.dirtycount++;
            if (s.owner != owner)
            {
                var so = _data.owners.FirstOrDefault(x => x.id == s.owner);
                if (so is not null) so.showdirtycount++;
            }
        }
    }

    private VenueOwner Owner(int id) =>
        _data.owners.FirstOrDefault(o => o.id == id) ?? throw new VenueRefusal("propriétaire inconnu : " + id);

    private VenueShow Show(int owner, int id) =>
        _data.shows.FirstOrDefault(s => s.id == id && s.owner == owner) ?? throw new VenueRefusal("spectacle inconnu : " + id);

    /// <summary>An update is filled into a copy, so a field that fails to read leaves the record as it was.</summary>
    private static void Replace<T>(List<T> list, T old, T edited) where T : class => list[list.IndexOf(old)] = edited;

    private static int NextId<T>(IEnumerable<T> items, Func<T, int> id) => items.Select(id).DefaultIfEmpty(0).Max() + 1;

    /// <summary>"*OKI*" and the records written by each item, in order.</summary>
    private static string List<T>(IEnumerable<T> items, Action<PayloadWriter, T> write)
    {
        var w = new PayloadWriter();
        foreach (var item in items) write(w, item);
        return ok + w;
    }
}

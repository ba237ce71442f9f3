/*
 * Times a complete sales report run without a network or a screen, against the parsing of its
 * reservation replies alone. BenchHost stands in for the report's host: it writes the year's
 * payloads when constructed and answers each load at once from them. Setup makes one full run,
 * during which the report's own filters decide which reservation batches exist; the baseline then
 * parses those batches. Later runs reuse the same host, and so its cloud, stats, text and stored
 * replies.
 */
using System.Collections;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Reports;
using Kestrivalon.Stats;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Bench.Reports;

/// <summary>
/// A whole run of the sales report per show (kind 1) over a year of shows, 50 reservations a
/// show (600 shows: 30,000 reservations), its loads answered at once from prepared replies,
/// beside parsing the same reservation replies alone. Three sizes show how the cost grows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SalesReportBench
{
    [Params(300, 600, 1200)]
    public int Shows;

    private BenchHost _host = null!;
    private string[] _batches = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost(Shows);
        // One run fills the replies of the batches the selection asks for.
        Run();
        // The report text must finish with this line; otherwise the timings would be those of a
        // run that stopped early.
        if (!_host.rsb.ToString().EndsWith("\nFait!", StringComparison.Ordinal)) throw new InvalidOperationException("the run did not end");
        _batches = _host.replies.Values.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int ParseReservations()
    {
        var cloud = _host.cloud;
        // A fresh list, so the count cannot include reservations left by an earlier call or by the
        // run in Setup.
        cloud.v_reserves = new List<vcloud.v_reserve>();
        foreach (var b in _batches) cloud.parsereserves(b, 1);
        return cloud.v_reserves.Count;
    }

    [Benchmark]
    public int SalesPerShowRun()
    {
        Run();
        return _host.rsb.Length;
    }

    private void Run()
    {
        // The frame loop's way with a step-wise task, every frame at once.
        var stack = new Stack<IEnumerator>();
        // Each run gets a new ReportRun, while the host and everything it holds carry over.
        stack.Push(new ReportRun(_host).dorefresh());
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            // A yielded enumerator is pushed and run to its end before the one that yielded it
            // resumes. Any other yielded value, null included, just lets the same enumerator move
            // on at once, with no wait for a frame.
            if (!top.MoveNext()) stack.Pop();
            else if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }

    private sealed class BenchHost : IReportHost
    {
        private static readonly DateTime first = new(2025, 1, 1, 20, 30, 0);
        private readonly string _rooms, _shows;
        private readonly Dictionary<int, string> _byshow = new();
        /// <summary>
        /// One flag per kind of load: 0 until it is answered, 1 after a success, -1 after an error.
        /// </summary>
        private int _scok, _roomsok, _peoplesok, _showsok, _companiesok, _resok, _pmsok, _journalok;

        public BenchHost(int shows)
        {
            var rooms = new PayloadWriter();
            new VenueRoom { id = 1, name = "Grande salle", shortname = "GS", capacity = "Place:120;Repas:60;Boisson:200", owner = 1 }.Write(rooms);
            new VenueRoom { id = 2, name = "Petite salle", shortname = "PS", capacity = "Place:40;Repas:20;Boisson:80", owner = 1 }.Write(rooms);
            _rooms = rooms.ToString();
            var list = new PayloadWriter(shows * 400);
            // Runs on across shows and is not reset, so reservation ids stay unique: the second
            // show starts at 51.
            var rid = 1;
            for (var s = 1; s <= shows; s++)
            {
                new VenueShow
                {
                    // Spreads the shows evenly over 365 days: with 600 shows they are 525,600 /
                    // 600 = 876 minutes apart. The product is computed as a long because an int
                    // would overflow from s = 4086.
                    id = s, showname = "Spectacle " + s, dt = first.AddMinutes((long)s * 365 * 24 * 60 / shows), room = 1 + s % 2,
                    tva = "5.5;20", dauteur = 10, astpcnv = 3.5, status = s % 4 == 0 ? "cachet" : "",
                    prices = "Plein:22:0:0:0:4278190335;Réduit:16:0:0:0:4278190335;Repas:25:1:1:0:4278190335;Boisson:5:2:1:0:4278190335",
                }.Write(list);
                var reserves = new PayloadWriter(50 * 200);
                for (var k = 0; k < 50; k++, rid++)
                {
                    var tickets = 1 + k % 4;
                    new VenueReserve
                    {
                        // Each per-ticket list has one slot per ticket. For k = 10 there are 3
                        // tickets: types are "0;1;2" and refunded is "1;;", only the first being
                        // refunded. With at most 4 tickets and numbers starting at rid * 4, no two
                        // reservations share a printed number: rid 11 takes 44 to 46.
                        id = rid, showid = s, firstname = "Camille", lastname = "Martin", email = "camille@exemple.fr",
                        date = first.AddDays(-10), types = string.Join(';', Enumerable.Range(0, tickets).Select(t => (t % 4).ToString())),
                        printed = string.Join(';', Enumerable.Range(0, tickets).Select(t => (rid * 4 + t).ToString())),
                        refunded = k % 10 == 0 ? "1" + new string(';', tickets - 1) : "",
                        origin = "caisse@theatre.fr:" + FieldWriter.FrenchDate(first),
                    }.Write(reserves);
                }
                _byshow[s] = reserves.ToString();
            }
            _shows = list.ToString();
        }

        /// <summary>
        /// Keyed by the filter's text, so the same selection gets the same string in later runs,
        /// and the joining is paid for only the first time.
        /// </summary>
        public Dictionary<string, string> replies { get; } = new();

        public vcloud cloud { get; } = new();
        public StringBuilder rsb { get; } = new();
        public showstats stats { get; } = new();
        public int kind => 1;
        public string starttext => "01/01/2025 00:00:00";
        public string endtext => "31/12/2025 23:59:59";
        public string showfiltertext => "";
        public string roomfiltertext => "";
        public bool issacem => false;
        public string basictext { get; set; } = "";
        public string openingbasictext => "";
        public string declarationbox { get; set; } = "";

        public ReportLoad scload => Answer("", _ => { }, f => _scok = f, () => _scok);
        public ReportLoad roomsload => Answer(_rooms, s => cloud.parserooms(s), f => _roomsok = f, () => _roomsok);
        public ReportLoad peoplesload => Answer("", s => cloud.parseusers(s), f => _peoplesok = f, () => _peoplesok);
        /// <summary>
        /// Sorting belongs to storing the reply, so the shows are in date order before the load's
        /// flag says it succeeded.
        /// </summary>
        public ReportLoad showsload => Answer(_shows, s =>
        {
            cloud.parseshows(s);
            cloud.sortshowbydate();
        }, f => _showsok = f, () => _showsok);
        public ReportLoad companiesload => Answer("", s => cloud.parsecompanies(s), f => _companiesok = f, () => _companiesok);
        public ReportLoad pmsload => Answer("", s => cloud.parsepms(s), f => _pmsok = f, () => _pmsok);
        public ReportLoad journalload(DateTime? start, DateTime? end) => Answer("", s => cloud.parsejournaux(s), f => _journalok = f, () => _journalok);
        public string issuertext => "";

        public ReportLoad reservesload(vcloud.ReserveFilter filter)
        {
            if (!replies.TryGetValue(filter.text, out var reply))
            {
                // Expects exactly the form "showid IN (1,2,3)": the prefix and the closing bracket
                // are cut off and the rest read as ids. Another form of filter would fail here or
                // in the parse, and an id with no prepared show fails in the lookup below.
                var ids = filter.text["showid IN (".Length..^1].Split(',').Select(int.Parse);
                replies[filter.text] = reply = string.Join("\u0001", ids.Select(id => _byshow[id]));
            }
            return Answer(reply, s => cloud.parsereserves(s, 1), f => _resok = f, () => _resok);
        }

        // A load whose request is answered on the spot, as a success.
        private ReportLoad Answer(string reply, Action<string> store, Action<int> setflag, Func<int> flag)
        {
            // Declared before it is assigned because the handler's body refers to itself in order
            // to unsubscribe.
            vcloud._OnSuccess ok = null!;
            vcloud._OnError err = _ => setflag(-1);
            ok = s =>
            {
                // Both handlers come off at the first answer, so a later reply on the shared cloud
                // does not reach this load. Removing a handler that was not subscribed does
                // nothing.
                cloud.OnSuccess -= ok;
                cloud.OnError -= err;
                // The data is stored before the flag is set, so code that sees 1 finds the records
                // in place. If store throws, the flag is left as it was.
                store(s);
                setflag(1);
            };
            // The request calls the success handler directly rather than through the cloud's
            // event, so the flag is already 1 when the request returns.
            return new ReportLoad(() =>
            {
                ok(reply);
                return 0;
            }, ok, err, flag, setflag);
        }

        /// <summary>
        /// Progress and declaration calls are ignored, so the timing covers the report's work and
        /// the text built through rset, which replaces it, and rlate, which adds to it.
        /// </summary>
        public void rprogress(float fraction, string label) { }

        public void rset(string t) => rsb.Clear().Append(t);

        public void rlate(string line) => rsb.Append(line);

        public void forcedeclaration() { }

        public void showdeclaration(bool declaration) { }

        public void endrun(ReportRun run) { }
    }
}

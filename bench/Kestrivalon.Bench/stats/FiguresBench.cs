/*
 * Times two steps over one synthetic data set: reading reservations from a text payload, and
 * totalling their sales. Setup fills the shows, writes the payload and calls Parse once, because
 * Figures reads the reservations that Parse leaves in the shared vcloud. The scale multiplies
 * shows and reservations alike.
 */
using BenchmarkDotNet.Attributes;
using Kestrivalon.Core.Backend;
using Kestrivalon.Stats;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Bench.Stats;

/// <summary>
/// The dashboard's figures over a year of one venue (600 shows, 30,000 reservations) and ten
/// times that, beside parsing the same GETRESERVES2 reply with its sale-date rewrite.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FiguresBench
{
    [Params(1, 10)]
    public int scale;

    private readonly vcloud _cloud = new();
    private string _payload = "";
    private List<int> _showids = new();
    private SalesWindows _windows = new(DateTime.Now);

    [GlobalSetup]
    public void Setup()
    {
        var shows = 600 * scale;
        var reserves = 30_000 * scale;
        var start = new DateTime(2025, 9, 1, 20, 30, 0);
        // Day 200 of the 365 that the shows span: at scale 1, 329 shows have started by then and
        // 271 are still to come.
        var now = start.AddDays(200);
        _windows = new SalesWindows(now);
        _cloud.v_rooms.Add(new vcloud.v_room { id = 1, shortname = "GS", capacity = "Place:120" });
        for (var s = 0; s < shows; s++)
        {
            // Dividing the step by scale keeps the span at one year: 600 shows 14.6 hours apart,
            // or 6,000 shows 1.46 hours apart, both make 8,760 hours.
            _cloud.v_shows.Add(new vcloud.v_show
            {
                id = 1000 + s,
                showname = "Spectacle " + s,
                room = 1,
                dt = start.AddHours(s * 14.6 / scale),
                prices = "Plein:22:0:0:0:0;Réduit:16:0:0:0:0;Repas:25:1:0:0:0;Boisson:5:2:0:0:0",
                capacity = s % 3 == 0 ? "Place:120;Repas:60;Boisson:200" : null,
            });
        }
        _showids = _cloud.v_shows.Select(s => s.id).ToList();

        var w = new PayloadWriter(reserves * 200);
        for (var i = 0; i < reserves; i++)
        {
            // The remainder deals reservations out in turn, 50 to each show at either scale.
            var show = _cloud.v_shows[i % shows];
            var at = show.dt.AddDays(-(i % 30)).AddMinutes(-(i % 600));
            var tickets = 1 + i % 4;
            // The per-ticket lists must agree in length: 3 tickets give "0;1;2", three numbers,
            // and ";;", which splits into three empty entries.
            w.Record()
                .Field(100_000 + i)
                .Field(show.id)
                .Field("Camille")
                .Field("Martin")
                .Field($"client{i}@exemple.fr")
                .Field("06 12 34 45 67")
                .Field(at)
                .Field("")
                .Field(string.Join(';', Enumerable.Range(0, tickets).Select(t => (t % 4).ToString())))
                .Field(string.Join(';', Enumerable.Range(0, tickets).Select(t => i % 3 == 0 ? "0" : (1000 + i * 4 + t).ToString())))
                .Field("")
                .Field("")
                .Field(i % 5 == 0 ? $"br-billetreduc-{i:000000}@{at:dd/MM/yyyy} {at:HH}h{at:mm}" : "caisse")
                .Field(at.AddMinutes(1))
                .Field(0)
                .Field("")
                .Field(new string(';', tickets - 1));
        }
        _payload = w.ToString();
        Parse();
        // Stops the run when records are lost, since both benchmarks would then time a shorter
        // list.
        if (_cloud.v_reserves.Count != reserves) throw new InvalidOperationException("the payload does not parse");
    }

    /// <summary>What the reservation handler does with the reply: parse, then the sale dates.</summary>
    [Benchmark(Baseline = true)]
    public int Parse()
    {
        _cloud.parsereserves(_payload, 0);
        foreach (var r in _cloud.v_reserves) r.date = SaleDate.getreservedate(r);
        return _cloud.v_reserves.Count;
    }

    [Benchmark]
    public decimal Figures() => SalesFigures.Count(_cloud, _showids, _windows).totals.amount;
}

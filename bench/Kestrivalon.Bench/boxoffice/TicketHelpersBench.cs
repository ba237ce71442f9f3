using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Bench.BoxOffice;

/// <summary>
/// The ticket helpers on a reservation of 20,000 tickets (types, printed, refunded, scanned all
/// full): the payment panel's ticket list, the door counter and the row's printed share, beside
/// the linear floor of splitting the same four lists once.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TicketHelpersBench
{
    private const int Count = 20_000;

    private vcloud.v_reserve _reserve = new();
    private vcloud.v_reserve[] _reserves = [];
    private readonly vcloud.v_show _show = new()
    {
        prices = "Plein:22:0:0:0;Réduit:15.5:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0",
        tva = "5.5;20",
    };

    [GlobalSetup]
    public void Setup()
    {
        string List(Func<int, string> slot) => string.Join(';', Enumerable.Range(0, Count).Select(slot));
        _reserve = new vcloud.v_reserve
        {
            types = List(i => (i % 4).ToString(CultureInfo.InvariantCulture)),
            printed = List(i => i % 3 == 0 ? "0" : (1000 + i).ToString(CultureInfo.InvariantCulture)),
            refunded = List(i => i % 50 == 0 ? "1" : ""),
            scanned = List(i => i % 2 == 0 ? "7$01/03/2025 20:00:00" : ""),
        };
        _reserves = [_reserve];
        if (TicketLists.Tickets(_reserve, _show).Count != Count) throw new InvalidOperationException("not 20,000 tickets");
    }

    [Benchmark(Baseline = true)]
    public int SplitListsOnce() =>
        _reserve.types.Split(';').Length + _reserve.printed.Split(';').Length
        + _reserve.refunded!.Split(';').Length + _reserve.scanned!.Split(';').Length;

    [Benchmark]
    public int Tickets() => TicketLists.Tickets(_reserve, _show).Count;

    [Benchmark]
    public int Counter() => ScanMatcher.Counter(_show, _reserves, CultureInfo.InvariantCulture).Length;

    [Benchmark]
    public double Getnprinted() => reservelist.getnprinted(_reserve.printed);
}

using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>
/// The sales figures of some shows from the client's cached reservations: per show the tickets of
/// each capacity category, amounts, printed tickets and the time windows; over all shows the same
/// totals. Pure counting: nothing is shown, sent or kept, so it runs apart from the screen.
/// </summary>
public sealed class SalesFigures
{
    /// <summary>How many capacity categories the totals hold; a show's further categories are not totalled.</summary>
    public const int categories = 100;

    /// <summary>Figures of one time window: tickets and amount.</summary>
    public sealed class Window
    {
        public uint count;
        public decimal amount;

        public void Add(Window w)
        {
            count += w.count;
            amount += w.amount;
        }
    }

    /// <summary>What the tiles, day lines and totals row show: one show's figures, or the sum of all.</summary>
    public class Sums
    {
        public decimal amount, printedamount;
        public uint printedcount;
        public Window last24h = new(), last7d = new(), today = new(), yesterday = new();
        public decimal[] days = new decimal[SalesWindows.days];

        public void Add(Sums s)
        {
            amount += s.amount;
            printedamount += s.printedamount;
            printedcount += s.printedcount;
            last24h.Add(s.last24h);
            last7d.Add(s.last7d);
            today.Add(s.today);
            yesterday.Add(s.yesterday);
            for (var k = 0; k < days.Length; k++) days[k] += s.days[k];
        }
    }

    /// <summary>One show's figures.</summary>
    public sealed class Show : Sums
    {
        public int showid;

        /// <summary>The show's capacity entries ("Place:120"); empty when it has no capacity text.</summary>
        public string[] entries = [];

        /// <summary>Tickets per capacity category, one per entry.</summary>
        public uint[] counts = [];

        /// <summary>The show's reservations counted, in cache order.</summary>
        public List<vcloud.v_reserve> reserves = new();

        /// <summary>The categories to show: every one when a category past the first sold, else the first alone.</summary>
        public int shown => entries.Length == 0 ? 0 : counts.Skip(1).Any(c => c != 0) ? entries.Length : 1;

        /// <summary>The capacity of entry <paramref name="i"/>: its count after ":", 0 when it does not read.</summary>
        public int capacity(int i)
        {
            var e = entries[i];
            var colon = e.IndexOf(':');
            return colon >= 0 && FieldReader.TryReadInt(e.AsSpan(colon + 1), out var c) ? c : 0;
        }

        /// <summary>Sold share of category <paramref name="i"/> in whole percent, 0 without capacity.</summary>
        public int rate(int i)
        {
            var cap = capacity(i);
            return cap == 0 ? 0 : (int)(counts[i] * 100L / cap);
        }

        public uint count(int i) => i < counts.Length ? counts[i] : 0;
    }

    public List<Show> shows { get; } = new();

    public Sums totals { get; } = new();

    /// <summary>Tickets of categories 0 to 99 over the shows shown.</summary>
    public uint[] categorytotals { get; } = new uint[categories];

    /// <summary>
    /// A copy of the lists the counting reads, taken on the frame: the screen's other view may
    /// reload the client's shows or reservations while the counting runs apart from it.
    /// </summary>
    public static vcloud Snapshot(vcloud cloud) => new()
    {
        v_shows = new List<vcloud.v_show>(cloud.v_shows),
        v_rooms = new List<vcloud.v_room>(cloud.v_rooms),
        v_reserves = new List<vcloud.v_reserve>(cloud.v_reserves),
    };

    /// <summary>
    /// Counts the cached reservations of each show in <paramref name="showids"/> (in that order),
    /// their dates being the sale dates already. With <paramref name="printedoncebegun"/> a show
    /// that has begun counts only its printed tickets; refunded tickets never count.
    /// </summary>
    public static SalesFigures Count(vcloud cloud, IReadOnlyList<int> showids, SalesWindows windows, bool printedoncebegun = true)
    {
        var byshow = new Dictionary<int, List<vcloud.v_reserve>>();
        foreach (var id in showids) byshow.TryAdd(id, new List<vcloud.v_reserve>());
        foreach (var r in cloud.v_reserves)
            if (byshow.TryGetValue(r.showid, out var list)) list.Add(r);

        var f = new SalesFigures();
        foreach (var id in showids)
        {
            var s = CountShow(cloud, id, byshow[id], windows, printedoncebegun);
            f.shows.Add(s);
            for (var i = 0; i < s.shown; i++)
                if (i < categories) f.categorytotals[i] += s.counts[i];
            f.totals.Add(s);
        }
        return f;
    }

    private static Show CountShow(vcloud cloud, int showid, List<vcloud.v_reserve> reserves, SalesWindows w, bool printedoncebegun)
    {
        var s = new Show { showid = showid };
        var capacity = reservelist.getcapacity(cloud, showid);
        if (capacity.Length == 0) return s;
        s.entries = capacity.Split(';');
        s.counts = new uint[s.entries.Length];
        var show = cloud.v_shows[cloud.getshowposfromid(showid)];
        var begun = printedoncebegun && show.dt < w.now;
        // The ticket count looks the show and its room up for every reservation, by a walk of
        // the lists: a client holding this show and its room alone keeps that walk short.
        var own = new vcloud();
        own.v_shows.Add(show);
        var room = cloud.getroomposfromid(show.room);
        if (room >= 0) own.v_rooms.Add(cloud.v_rooms[room]);
        foreach (var r in reserves)
        {
            s.reserves.Add(r);
            var nbs = new List<uint>();
            var ams = new List<decimal>();
            var pams = new List<decimal>();
            reservelist.toplacestr(own, showid, r.types, ref nbs, ams, pams, new List<uint>(), r.printed, r.refunded,
                onlyprinted: begun, ignorerefunded: true, onlyrefunded: false, onlyplace: false);
            var printed = SlotList.Parse(r.printed);
            var day = w.Day(r.date);
            bool in24h = w.InLast24h(r.date), in7d = w.InLast7d(r.date), today = day == 0, yesterday = day == 1;
            var ticket = 0;
            for (var c = 0; c < nbs.Count && c < s.counts.Length; c++)
            {
                var n = nbs[c];
                var a = ams[c];
                s.amount += a;
                s.printedamount += pams[c];
                s.counts[c] += n;
                if (day >= 0) s.days[day] += a;
                Add(s.today, today, n, a);
                Add(s.yesterday, yesterday, n, a);
                Add(s.last24h, in24h, n, a);
                Add(s.last7d, in7d, n, a);
                for (var k = 0; k < n; k++, ticket++)
                    if (ticket < printed.Count && printed[ticket] != TicketLists.NotPrinted) s.printedcount++;
            }
        }
        return s;
    }

    private static void Add(Window window, bool holds, uint count, decimal amount)
    {
        if (!holds) return;
        window.count += count;
        window.amount += amount;
    }
}

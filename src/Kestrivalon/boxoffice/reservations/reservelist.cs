using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The reservation list of the reservations screen: one row per loaded reservation of the show,
/// the statistics block by capacity category, the duplicate warning, search and sort. The screen
/// sets <see cref="showid"/>, fills the client's reservations and calls <see cref="publishteserves"/>.
/// The editor and the payment panel are not part of the list: its row buttons raise
/// <see cref="EditRequested"/>, <see cref="DeleteRequested"/>, <see cref="PaymentRequested"/> and
/// its add button <see cref="AddRequested"/>, which those panels answer.
/// </summary>
public partial class reservelist : Behaviour
{
    public delegate void PaymentRequest(int showpos, int pos, bool refundmode);

    // Rights words, tested with the exact words of the signed-in user's rights.
    public static readonly string[] addrights = ["ALL", "XRESA", "SRESA", "ARESA"];
    public static readonly string[] payrights = ["ALL", "XRESA", "ARESA", "SRESA", "RRESA"];
    public static readonly string[] editrights = ["ALL", "XRESA", "ARESA", "SRESA"];
    public static readonly string[] refundrights = ["ALL", "XRESA"];

    /// <summary>Rows are compact at this pixel density or less.</summary>
    public const double compactdpi = 96;


    public reservelist(vcloud cloud)
    {
        this.cloud = cloud;
        view = new ReserveListView(MakeRow);
        _rows = new RowSet<ReserveRow>(r => r.reserveid);
        view.rowslist.ItemsSource = _rows;
        search = view.search;
        addbutton = view.addbutton;
        stats = view.stats;
        duplicatereservationtxt = view.duplicatereservationtxt;
        itemmodel = rl => new itemrefs(rl, compact: false);
        itemmodelsmall = rl => new itemrefs(rl, compact: true);
        screendpi = () => (TopLevel.GetTopLevel(view)?.RenderScaling ?? 1.0) * 96.0;

        view.sortfirstname.Click += (_, _) => sortonfirstname();
        view.sortlastname.Click += (_, _) => sortonlastname();
        view.sortnpl.Click += (_, _) => sortonplaces();
        search.TextChanged += (_, _) => searchchanges();
        addbutton.Click += (_, _) => onaddreserve(0);
        view.ShowSortMarker(isorton);
    }

    public ReserveListView view { get; }

    /// <summary>The screen's back-end client: its reservations are the rows, its shows and rooms give prices and capacities.</summary>
    public vcloud cloud;

    /// <summary>Row model at a density above 96 dpi.</summary>
    public Func<reservelist, itemrefs> itemmodel;

    /// <summary>Compact row model at 96 dpi or less.</summary>
    public Func<reservelist, itemrefs> itemmodelsmall;

    /// <summary>The screen's pixel density; the window's scaling times 96 unless a host sets it.</summary>
    public Func<double> screendpi;

    public TextBox search;
    public Button addbutton;
    public RichTextLabel stats;
    public TextBlock duplicatereservationtxt;

    /// <summary>Sort key: 0 first name, 1 last name, 2 places.</summary>
    public int isorton;

    /// <summary>The show whose reservations are listed; set by the screen before each rebuild.</summary>
    public int showid = -1;

    /// <summary>Frames to wait before sorting the rows; 0 none.</summary>
    public int pleasesortreseves;

    /// <summary>
    /// Id of the reservation to open in the payment panel after the next reload, -1 none. Set by the
    /// editor's OK-then-pay; the screen reads it after rebuilding the list and puts it back to -1.
    /// </summary>
    public int pleaseprintandpay = -1;

    /// <summary>The add button: opens the editor on a new reservation (1: keep the data typed before a failed add).</summary>
    public event Action<int>? AddRequested;

    /// <summary>A row's edit button (and the payment panel's edit action): the reservation's position.</summary>
    public event Action<int>? EditRequested;

    /// <summary>A row's delete button, on a reservation without an issued ticket: its position.</summary>
    public event Action<int>? DeleteRequested;

    /// <summary>Open the payment panel: the show's and the reservation's positions, and pay or refund.</summary>
    public event PaymentRequest? PaymentRequested;

    /// <summary>The rows in their shown order (a copy).</summary>
    public IReadOnlyList<ReserveRow> rows => _rows.ToList();

    // The shown records; the virtualising list realises controls for the visible ones only.
    private readonly RowSet<ReserveRow> _rows;

    // Records by reservation id, reused by the next rebuild while their reservation is unchanged;
    // made for this show, capacity, prices, rights and density.
    private Dictionary<int, ReserveRow> _byid = new();
    private RecordContext? _context;
    private bool _compact;

    /// <summary>
    /// The row control of a reservation, scrolled into view so that the list realises it; null when
    /// the reservation is not listed.
    /// </summary>
    public itemrefs? ShowRow(int reserveid) => view.rowslist.RowOf(_rows.FirstOrDefault(r => r.reserveid == reserveid))?.Tag as itemrefs;

    /// <summary>The statistics block as last written (rich text).</summary>
    public string statstext => stats.Markup ?? "";

    public override void Start()
    {
        addbutton.IsVisible = vcloud.checkstatus(login.loginstatus, addrights);
        WarmRows();
    }

    // The first show chosen paid for its list's first layout (types, styles and templates met for
    // the first time, a screenful of new row controls) in the frame that listed it. The list is
    // laid out once here, unseen, with a screenful of sample rows, while the screen waits for its
    // shows; emptied again, it keeps their controls for the first show's rows.
    private void WarmRows()
    {
        if (TopLevel.GetTopLevel(view) is null || _rows.Count > 0) return;
        var sample = Enumerable.Range(1, 40).Select(i => new ReserveRow(new vcloud.v_reserve { id = -i, firstname = "Marie", lastname = "Durand" }, i, false,
            "2 places", new ShowTicketCounts.ReserveTally([], [], [], [], 0, 0, 0), -1, 0.5, 0.25, 0, (true, true, true, true))).ToList();
        Density(screendpi() <= compactdpi);
        var (shown, opacity) = (view.IsVisible, view.Opacity);
        (view.Opacity, view.IsVisible) = (0, true);
        _rows.ResetTo(sample);
        view.UpdateLayout();
        _rows.ResetTo([]);
        view.UpdateLayout();
        (view.IsVisible, view.Opacity) = (shown, opacity);
    }

    public override void Update()
    {
        if (pleasesortreseves <= 0) return;
        pleasesortreseves--;
        if (pleasesortreseves == 0) sortreserves();
    }

    public override void OnDrop()
    {
        AddRequested = null;
        EditRequested = null;
        DeleteRequested = null;
        PaymentRequested = null;
    }

    /// <summary>
    /// Rebuilds the rows, the duplicate warning and the statistics block from the client's
    /// reservations. Every reservation is counted again; only the rows of reservations that
    /// changed, came or went are made again. Rows already shown keep their places and new ones
    /// follow in the client's order until the sort two frames later; the selection stays.
    /// </summary>
    public void publishteserves()
    {
        // Without a capacity nothing can be counted: the rows shown stay.
        if (Context() is not { } context) return;
        Publish(Build(context, cloud.v_reserves, Reusable(context), (isorton, search.Text)));
    }

    /// <summary>
    /// What makes the records <see cref="publishteserves"/> would show for reservations of show
    /// <paramref name="show"/>, against what they need now (the show's capacity and prices, the
    /// rights, the density) and touching nothing else: it may run on the thread pool. Null when
    /// the show has no capacity. Its result goes to <see cref="Publish"/> on a later frame, once
    /// the reservations are the client's. The records come in the order of the sort key and
    /// search text of now, so that the sort after they are shown has nothing to move.
    /// </summary>
    public Func<List<vcloud.v_reserve>, Records>? RecordsMaker(int show)
    {
        if (Context(show) is not { } context) return null;
        var reusable = Reusable(context);
        var order = (isorton, search.Text);
        return reserves => Build(context, reserves, reusable, order);
    }

    /// <summary>
    /// Shows records built for the client's reservations in one step. Made against another
    /// capacity, prices, rights or density than the current ones, they are built again here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Publish(Records built)
    {
        if (Context() is not { } context) return;
        if (built.context != context) built = Build(context, cloud.v_reserves, Reusable(context), (isorton, search.Text));
        _context = context;
        Density(context.compact);
        _byid = built.byid;

        Show(Target(built));

        duplicatereservationtxt.IsVisible = built.anyduplicate;
        // Sorted two frames later, once the new rows have been laid out.
        pleasesortreseves = 2;
        stats.Markup = built.stats;
    }

    // The new records in the order they are shown: those of reservations already shown in their
    // places, the others after them in the made order. When the list shows the same reservations
    // in the made order (a reload that changed some in place) or none of them (another show), that
    // is the made order itself, found without a set of every record.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<ReserveRow> Target(Records built)
    {
        var inorder = built.inorder;
        var same = _rows.Count == inorder.Count;
        var anyshown = false;
        for (var i = 0; i < _rows.Count && (same || !anyshown); i++)
        {
            var id = _rows[i].reserveid;
            same = same && inorder[i].reserveid == id;
            anyshown = anyshown || built.byid.ContainsKey(id);
        }
        // Two records of one reservation (a faulty reply) take the long way, as before.
        if ((same || !anyshown) && built.byid.Count == inorder.Count) return inorder;

        var target = new List<ReserveRow>(inorder.Count);
        var placed = new HashSet<ReserveRow>(inorder.Count, ReferenceEqualityComparer.Instance);
        foreach (var shown in _rows)
            if (built.byid.TryGetValue(shown.reserveid, out var record) && placed.Add(record)) target.Add(record);
        foreach (var record in inorder)
            if (placed.Add(record)) target.Add(record);
        return target;
    }

    /// <summary>What the records of a show are made against: a record made for another context is made again.</summary>
    public sealed record RecordContext(int showid, string capacity, string? prices, string? status, bool compact);

    /// <summary>
    /// The records of the client's reservations, in the order the sort gives for the sort key and
    /// search text they were made with, and what the list shows beside them.
    /// </summary>
    public sealed record Records(RecordContext context, Dictionary<int, ReserveRow> byid, List<ReserveRow> inorder, bool anyduplicate, string stats);

    private RecordContext? Context() => Context(showid);

    private RecordContext? Context(int id)
    {
        var capacity = getcapacity(cloud, id);
        if (capacity.Length == 0) return null;
        var show = cloud.v_shows.FirstOrDefault(s => s.id == id);
        return new RecordContext(id, capacity, show?.prices, login.loginstatus, screendpi() <= compactdpi);
    }

    // The records the next build may keep: those made for the same context.
    private Dictionary<int, ReserveRow> Reusable(RecordContext context) => _context == context ? _byid : new Dictionary<int, ReserveRow>();

    // Touches nothing but its arguments, which the frame no longer changes: runs on any thread.
    private static Records Build(RecordContext context, List<vcloud.v_reserve> reserves, Dictionary<int, ReserveRow> reusable, (int key, string? search) order)
    {
        var counts = new ShowTicketCounts(context.capacity);
        var entries = SlotList.Parse(context.capacity).Slots;
        var tariffs = ShowTariffs.Parse(context.prices);
        var duplicates = DuplicateKeys(reserves);
        var canpay = vcloud.checkstatus(context.status, payrights);
        var canedit = vcloud.checkstatus(context.status, editrights);
        var canrefund = vcloud.checkstatus(context.status, refundrights);
        var made = new Dictionary<int, ReserveRow>(reserves.Count);
        var inorder = new List<ReserveRow>(reserves.Count);
        var anyduplicate = false;

        for (var idx = 0; idx < reserves.Count; idx++)
        {
            var r = reserves[idx];
            var duplicate = !string.IsNullOrEmpty(r.origin) && duplicates.Contains((r.types, r.origin));
            anyduplicate |= duplicate;
            ReserveRow record;
            if (reusable.TryGetValue(r.id, out var old) && old.Shows(r, idx, duplicate))
            {
                record = old;
                counts.Add(old.tally);
            }
            else
            {
                var nbs = new List<uint>();
                var placestr = toplacestr(entries, tariffs, r.types, ref nbs, new List<decimal>(), new List<decimal>(), new List<uint>(),
                    r.printed, r.refunded, false, false, false, false);
                var tally = counts.Tally(nbs, r.printed, r.refunded, r.scanned);
                counts.Add(tally);
                var (i, j, k) = (tally.i, tally.j, tally.k);
                var refunded = getnrefunded(r.printed, r.refunded, out var n);
                record = new ReserveRow(r, idx, duplicate, PlaceText(r, placestr, i, j, n, k), tally, TableMeals(entries, tariffs, r, nbs),
                    getnprinted(r.printed), getnscanned(r.printed, r.scanned), refunded,
                    (canpay, canedit, canedit && i == 0 && !TicketLists.AnyTicketNumber(r.printed), canrefund && i >= 1));
            }
            if (record.meals >= 0) counts.AddTable(record.meals);
            made[r.id] = record;
            inorder.Add(record);
        }
        return new Records(context, made, Ordered(inorder, order.key, order.search), anyduplicate, counts.Text());
    }

    /// <summary>
    /// The place text of a row: the comment in red bold when there is one, the count text, the
    /// history, phone and e-mail, then the printed, refunded and scanned counts once a ticket is
    /// printed. Data is escaped: only the list's own tags style the label.
    /// </summary>
    public static string PlaceText(vcloud.v_reserve r, string placestr, int i, int j, int n, int k)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(r.comment))
            sb.Append("<color=red><b>").Append(RichText.Escape(r.comment)).Append("</color></b> ");
        sb.Append(RichText.Escape(placestr)).Append(' ').Append(RichText.Escape(r.origin));
        sb.Append(' ').Append(RichText.Escape(r.phone)).Append(' ').Append(RichText.Escape(r.email));
        if (i >= 1 && j >= 1)
        {
            sb.Append(" (").Append(FieldWriter.Int(i)).Append('/').Append(FieldWriter.Int(j)).Append(" imprimés)");
            if (n >= 1) sb.Append(" (").Append(FieldWriter.Int(n)).Append(" remboursés)");
            if (k >= 1) sb.Append(" (").Append(FieldWriter.Int(k)).Append(" scannés)");
        }
        return sb.ToString();
    }

    public void sortonfirstname() => SortOn(0);

    public void sortonlastname() => SortOn(1);

    public void sortonplaces() => SortOn(2);

    /// <summary>The search text changed: matching rows come to the top.</summary>
    public void searchchanges() => sortreserves();

    /// <summary>Puts the rows in the order of <see cref="Compare"/> now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void sortreserves()
    {
        var current = _rows.ToList();
        var sorted = Ordered(current, isorton, search.Text);
        if (!ReferenceEquals(sorted, current)) Show(sorted);
    }

    // The rows in the order of Compare (stable), each record's match worked out once; the list
    // itself when it is in that order already (a reload that changed a few rows in place, the sort
    // after a sort, records made in order): one pass finds it out.
    private static List<ReserveRow> Ordered(List<ReserveRow> rows, int key, string? text)
    {
        var matches = rows.Select(r => !string.IsNullOrEmpty(text) && Matches(r, text) ? 0 : 1).ToArray();
        var inorder = true;
        for (var i = 1; i < rows.Count && inorder; i++)
            inorder = matches[i - 1] < matches[i] || (matches[i - 1] == matches[i] && CompareKeys(key, rows[i - 1], rows[i]) <= 0);
        if (inorder) return rows;
        return Enumerable.Range(0, rows.Count).OrderBy(i => matches[i]).ThenBy(i => rows[i], Comparer<ReserveRow>.Create((a, b) => CompareKeys(key, a, b)))
            .Select(i => rows[i]).ToList();
    }

    // Puts the records in the list in one step; the selection and the scroll position stay.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Show(List<ReserveRow> target)
    {
        var list = view.rowslist;
        var selected = (list.SelectedItem as ReserveRow)?.reserveid;
        var offset = view.scroll?.Offset;
        var reset = false;
        if (SameOrder(target))
        {
            // The same reservations in the same order (a reload that changed a few in place): only
            // the changed records are put in, with no list built to compare.
            for (var i = 0; i < target.Count; i++)
                if (!ReferenceEquals(_rows[i], target[i])) _rows[i] = target[i];
        }
        else
        {
            _rows.Apply(target);
            reset = _rows.lastchanges == -1;
        }
        if (reset && offset is { } o && view.scroll is { } sv && sv.Offset != o) sv.Offset = o;
        if (selected is { } id && !ReferenceEquals(list.SelectedItem, _byid.GetValueOrDefault(id)))
            list.SelectedItem = _byid.GetValueOrDefault(id);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameOrder(List<ReserveRow> target)
    {
        if (target.Count != _rows.Count) return false;
        for (var i = 0; i < target.Count; i++)
            if (_rows[i].reserveid != target[i].reserveid) return false;
        return true;
    }

    private void Density(bool compact)
    {
        if (compact == _compact) return;
        // Row controls of the other density are dropped with their template.
        _compact = compact;
        view.rowslist.Rebuild(MakeRow);
    }

    private Control MakeRow() => (_compact ? itemmodelsmall : itemmodel)(this).root;

    /// <summary>
    /// Row order: with a search text, rows whose first name, last name or place text contain it
    /// (ignoring case) come first; otherwise, and within each group, by the sort key, ignoring case
    /// in the French culture.
    /// </summary>
    public int Compare(ReserveRow irs1, ReserveRow irs2)
    {
        var text = search.Text;
        if (!string.IsNullOrEmpty(text))
        {
            var m1 = Matches(irs1, text);
            var m2 = Matches(irs2, text);
            if (m1 != m2) return m1 ? -1 : 1;
        }
        return CompareKeys(isorton, irs1, irs2);
    }

    // The records' sort keys compare as the French culture ignoring case would, without its cost per comparison.
    private static int CompareKeys(int key, ReserveRow irs1, ReserveRow irs2) =>
        key is >= 0 and <= 2 ? SortKey.Compare(irs1.sortkeys[key], irs2.sortkeys[key]) : 0;

    public void onaddreserve(int dontinitialize) => AddRequested?.Invoke(dontinitialize);

    public void oneditreserve(int pos) => EditRequested?.Invoke(pos);

    /// <summary>A reservation with an issued ticket is never deleted (its button is hidden too).</summary>
    public void ondeletereserve(int pos)
    {
        if (pos < 0 || pos >= cloud.v_reserves.Count || TicketLists.AnyTicketNumber(cloud.v_reserves[pos].printed)) return;
        DeleteRequested?.Invoke(pos);
    }

    public void onprintreserve(int pos) => PaymentRequested?.Invoke(cloud.getshowposfromid(showid), pos, false);

    public void onrefundreserve(int pos) => PaymentRequested?.Invoke(cloud.getshowposfromid(showid), pos, true);

    private void SortOn(int key)
    {
        isorton = key;
        view.ShowSortMarker(key);
        sortreserves();
    }

    private static bool Matches(ReserveRow row, string text) =>
        row.firstname.Contains(text, StringComparison.OrdinalIgnoreCase)
        || row.lastname.Contains(text, StringComparison.OrdinalIgnoreCase)
        || row.placetext.Contains(text, StringComparison.OrdinalIgnoreCase);

    // The (types, origin) pairs held by more than one reservation with a history.
    private static HashSet<(string, string)> DuplicateKeys(List<vcloud.v_reserve> reserves)
    {
        var seen = new HashSet<(string, string)>();
        var twice = new HashSet<(string, string)>();
        foreach (var r in reserves)
        {
            if (string.IsNullOrEmpty(r.origin)) continue;
            if (!seen.Add((r.types, r.origin))) twice.Add((r.types, r.origin));
        }
        return twice;
    }

    // Meals (category 1) of the reservation that were not refunded sit at one table; -1: no table counted.
    private static int TableMeals(IReadOnlyList<string> entries, ShowTariff[] tariffs, vcloud.v_reserve r, List<uint> nbs)
    {
        if (nbs.Count < 2 || nbs[1] == 0) return -1;
        var meals = (int)nbs[1];
        if (r.refunded is not null && r.refunded.Contains(TicketLists.RefundedMark))
        {
            var kept = new List<uint>();
            toplacestr(entries, tariffs, r.types, ref kept, new List<decimal>(), new List<decimal>(), new List<uint>(),
                r.printed, r.refunded, false, true, false, false);
            meals = kept.Count >= 2 ? (int)kept[1] : 0;
        }
        return meals;
    }
}


using System.Globalization;
using System.Text;
using Avalonia.Controls;
using Avalonia.Media;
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

    private static readonly CompareInfo french = CultureInfo.GetCultureInfo("fr-FR").CompareInfo;
    private static readonly IBrush duplicatebrush = new SolidColorBrush(Color.FromArgb(255, 255, 0, 0));

    public reservelist(vcloud cloud)
    {
        this.cloud = cloud;
        view = new ReserveListView();
        itemsparent = view.itemsparent;
        contentrc = view.contentrc;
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

    public StackPanel itemsparent;

    /// <summary>Row model at a density above 96 dpi.</summary>
    public Func<reservelist, itemrefs> itemmodel;

    /// <summary>Compact row model at 96 dpi or less.</summary>
    public Func<reservelist, itemrefs> itemmodelsmall;

    /// <summary>The screen's pixel density; the window's scaling times 96 unless a host sets it.</summary>
    public Func<double> screendpi;

    public Panel contentrc;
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

    /// <summary>The rows in their shown order.</summary>
    public IReadOnlyList<itemrefs> rows => itemsparent.Children.Select(c => c.Tag).OfType<itemrefs>().ToList();

    /// <summary>The statistics block as last written (rich text).</summary>
    public string statstext => stats.Markup ?? "";

    public override void Start()
    {
        addbutton.IsVisible = vcloud.checkstatus(login.loginstatus, addrights);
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

    /// <summary>Rebuilds the rows, the duplicate warning and the statistics block from the client's reservations.</summary>
    public void publishteserves()
    {
        var capacity = getcapacity(cloud, showid);
        // Without a capacity nothing can be counted: the rows shown stay.
        if (capacity.Length == 0) return;

        var counts = new ShowTicketCounts(capacity);
        for (var c = itemsparent.Children.Count - 1; c >= 0; c--) itemsparent.Children.RemoveAt(c);
        duplicatereservationtxt.IsVisible = false;

        var compact = screendpi() <= compactdpi;
        var duplicates = DuplicateKeys(cloud.v_reserves);
        var status = login.loginstatus;
        var canpay = vcloud.checkstatus(status, payrights);
        var canedit = vcloud.checkstatus(status, editrights);
        var canrefund = vcloud.checkstatus(status, refundrights);

        for (var idx = 0; idx < cloud.v_reserves.Count; idx++)
        {
            var r = cloud.v_reserves[idx];
            var duplicate = !string.IsNullOrEmpty(r.origin) && duplicates.Contains((r.types, r.origin));
            if (duplicate) duplicatereservationtxt.IsVisible = true;

            var row = (compact ? itemmodelsmall : itemmodel)(this);
            itemsparent.Children.Add(row.root);
            row.pos = idx;
            row.firstname.Text = r.firstname;
            row.lastname.Text = r.lastname;
            if (duplicate)
            {
                row.firstname.Foreground = duplicatebrush;
                row.lastname.Foreground = duplicatebrush;
            }

            row.refundedindicator.fillamount = getnrefunded(r.printed, r.refunded, out var n);
            row.refundedindicator.IsVisible = row.refundedindicator.fillamount > 0;
            row.scannedindicator.fillamount = getnscanned(r.printed, r.scanned);
            row.scannedindicator.IsVisible = row.scannedindicator.fillamount > 0;
            row.printedindicator.fillamount = getnprinted(r.printed);

            var nbs = new List<uint>();
            var placestr = toplacestr(cloud, showid, r.types, ref nbs, new List<decimal>(), new List<decimal>(), new List<uint>(),
                r.printed, r.refunded, false, false, false, false);
            var (i, j, k) = counts.Add(nbs, r.printed, r.refunded, r.scanned);
            row.place.Markup = PlaceText(r, placestr, i, j, n, k);
            CountTable(counts, r, nbs);

            row.reserveid = r.id;
            row.printandpaybutton.IsVisible = canpay;
            row.editbutton.IsVisible = canedit;
            row.deletebutton.IsVisible = canedit && i == 0 && !TicketLists.AnyTicketNumber(r.printed);
            row.refundbutton.IsVisible = canrefund && i >= 1;
        }

        contentrc.Height = cloud.v_reserves.Count * (compact ? itemrefs.compactrowheight : itemrefs.rowheight);
        // Sorted two frames later, once the new rows have been laid out.
        pleasesortreseves = 2;
        stats.Markup = counts.Text();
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
    public void sortreserves()
    {
        var current = rows;
        var sorted = current.OrderBy(r => r, Comparer<itemrefs>.Create(Compare)).ToList();
        if (sorted.SequenceEqual(current)) return;
        itemsparent.Children.Clear();
        foreach (var row in sorted) itemsparent.Children.Add(row.root);
    }

    /// <summary>
    /// Row order: with a search text, rows whose first name, last name or place text contain it
    /// (ignoring case) come first; otherwise, and within each group, by the sort key, ignoring case
    /// in the French culture.
    /// </summary>
    public int Compare(itemrefs irs1, itemrefs irs2)
    {
        var text = search.Text;
        if (!string.IsNullOrEmpty(text))
        {
            var m1 = Matches(irs1, text);
            var m2 = Matches(irs2, text);
            if (m1 != m2) return m1 ? -1 : 1;
        }
        return isorton switch
        {
            0 => french.Compare(irs1.firstname.Text, irs2.firstname.Text, CompareOptions.IgnoreCase),
            1 => french.Compare(irs1.lastname.Text, irs2.lastname.Text, CompareOptions.IgnoreCase),
            2 => french.Compare(irs1.placetext, irs2.placetext, CompareOptions.IgnoreCase),
            _ => 0,
        };
    }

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

    private static bool Matches(itemrefs row, string text) =>
        (row.firstname.Text?.Contains(text, StringComparison.OrdinalIgnoreCase) ?? false)
        || (row.lastname.Text?.Contains(text, StringComparison.OrdinalIgnoreCase) ?? false)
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

    // Meals (category 1) of the reservation that were not refunded sit at one table.
    private void CountTable(ShowTicketCounts counts, vcloud.v_reserve r, List<uint> nbs)
    {
        if (nbs.Count < 2 || nbs[1] == 0) return;
        var meals = (int)nbs[1];
        if (r.refunded is not null && r.refunded.Contains(TicketLists.RefundedMark))
        {
            var kept = new List<uint>();
            toplacestr(cloud, showid, r.types, ref kept, new List<decimal>(), new List<decimal>(), new List<uint>(),
                r.printed, r.refunded, false, true, false, false);
            meals = kept.Count >= 2 ? (int)kept[1] : 0;
        }
        counts.AddTable(meals);
    }
}

using System.Globalization;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The quota panel: a show's quota entries gateway by gateway, each a row that sends a new quota.
public sealed partial class mainstatsnewv2
{
    private QuotaPanelView? _quotapanel;

    /// <summary>The quota panel; the screen lays it over the dashboard.</summary>
    public QuotaPanelView quotacanvas
    {
        get
        {
            if (_quotapanel is null)
            {
                _quotapanel = new QuotaPanelView();
                _quotapanel.backbutton.Click += (_, _) => onbackquota();
            }
            return _quotapanel;
        }
    }

    /// <summary>Makes a new quota row; tests may replace it.</summary>
    public Func<quotaitemref>? quotaddmodel { get; set; }

    /// <summary>The rows of the last opening, in panel order.</summary>
    public List<quotaitemref> quotarows { get; } = new();

    private quotaitemref NewQuotaRow() => new(cloud, () => now);

    /// <summary>Opens the quota panel on a show of the list; a show no longer there opens nothing.</summary>
    public void clickonquotas(int showid)
    {
        var pos = cloud.getshowposfromid(showid);
        if (pos < 0) return;
        var show = cloud.v_shows[pos];
        CloseQuotaRows();
        var panel = quotacanvas;
        panel.shownameanddtquota.Text = show.showname + " " + show.dt.ToString(ScreenFormats.DashedDayMinute, CultureInfo.InvariantCulture);
        publishquotas(show.quotawix ?? "", "Wix");
        publishquotas(show.quotadibi ?? "", "France Billet");
        publishquotas(show.quotattac ?? "", "Ticketac");
        publishquotas(show.quotatof ?? "", "Ticketoff");
        publishquotas(show.quotatnet ?? "", "Ticketnet");
        publishquotas(show.quotabr ?? "", "Billetreduc");
        panel.noquota.IsVisible = quotarows.Count == 0;
        panel.IsVisible = true;
    }

    /// <summary>Adds a row per quota entry of 5 fields or more of one quota text.</summary>
    public void publishquotas(string quotas, string name)
    {
        var fields = quotas.Split(';');
        if (fields.Length < 4) return;
        foreach (var entry in fields[3].Split('@'))
        {
            var e = entry.Split('$');
            if (e.Length < 5) continue;
            var row = (quotaddmodel ?? NewQuotaRow)();
            quotacanvas.quotaddparent.Children.Add(row.view);
            quotarows.Add(row);
            row.view.IsVisible = true;
            var price = e[4].Length > 0 && e[4] != "0" ? " " + e[4] + "€" : "";
            row.text.Text = name + " " + e[2] + " " + e[3] + price + " " + e[0] + " vendu(s)";
            row._if.Text = e[1];
            if (e.Length == 5 || e[5] == "0") row.MakeReadOnly();
            if (e.Length > 6) row.trackstr = name + "*" + e[6];
            if (e.Length > 7) row.room = FieldReader.TryReadInt(e[7], out var r) ? r : 0;
        }
    }

    /// <summary>Hides the panel; its rows stop following their commands.</summary>
    public void onbackquota()
    {
        foreach (var row in quotarows) row.Close();
        quotacanvas.IsVisible = false;
    }

    private void CloseQuotaRows()
    {
        foreach (var row in quotarows) row.Close();
        quotarows.Clear();
        quotacanvas.quotaddparent.Children.Clear();
    }

    private void UpdateQuotaRows(long t)
    {
        foreach (var row in quotarows) row.Update(t);
    }
}

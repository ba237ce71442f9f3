using Avalonia.Controls;

namespace Kestrivalon.Stats;

/// <summary>
/// One tile of the dashboard: a show of the period with its figures, type, follow-up lights,
/// quota labels and buttons. A button shows only once the screen gives it its action.
/// </summary>
public sealed class oneshowitemref
{
    public oneshowitemref()
    {
        view = new ShowTileView();
        view.editstatbutton.Click += (_, _) => oneditstat();
        view.closebutton.Click += (_, _) => oncloseshow();
        view.openbutton.Click += (_, _) => openshow();
        view.quotabutton.Click += (_, _) => onquotaclick();
    }

    public ShowTileView view { get; }

    public TextBlock showname => view.showname;
    public TextBlock hour => view.hour;
    public TextBlock room => view.room;
    public TextBlock places => view.places;
    public TextBlock repas => view.repas;
    public TextBlock boissons => view.boissons;
    public TextBlock amount => view.amount;
    public TextBlock averageamount => view.averageamount;
    public TextBlock typestatus => view.typestatus;
    public Border[] statimgs => view.statimgs;
    public Button closebutton => view.closebutton;

    public TextBlock quotawix => view.quotalabels[0];
    public TextBlock quotawixr => view.quotalabels[1];
    public TextBlock quotabr => view.quotalabels[2];
    public TextBlock quotadibi => view.quotalabels[3];
    public TextBlock quotatof => view.quotalabels[4];
    public TextBlock quotatnet => view.quotalabels[5];
    public TextBlock quotattac => view.quotalabels[6];

    /// <summary>Position of the show in the dashboard client's <c>v_shows</c> when the tile was built.</summary>
    public int pos;
    public int showid;
    public int dirtycount;
    public double damount;
    public int nplaces, nrepas, nboissons;

    /// <summary>The close rule: a past show, not closed, seen by a user holding "ALL".</summary>
    public bool closeable;

    public mainstats? ms;
    public mainstatsnewv2? msn;

    /// <summary>The actions behind the close, open and quota buttons, given by the screen.</summary>
    public Action<int>? closeaction, openaction;
    public Action<int>? quotaaction;

    public void oneditstat() => ms?.oneditstat(pos);

    public void oncloseshow() => closeaction?.Invoke(pos);

    public void openshow() => openaction?.Invoke(pos);

    public void onquotaclick() => quotaaction?.Invoke(showid);

    /// <summary>Shows each button that has its action; the close button also by its rule.</summary>
    public void showbuttons(bool editor)
    {
        view.editstatbutton.IsVisible = editor && ms is not null;
        view.closebutton.IsVisible = closeable && closeaction is not null;
        view.openbutton.IsVisible = openaction is not null;
        view.quotabutton.IsVisible = quotaaction is not null;
    }
}

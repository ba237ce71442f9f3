namespace Kestrivalon.Stats;

/// <summary>
/// One tile of the dashboard: a show of the period with its figures, type, follow-up lights,
/// quota labels and buttons. The checklist, close and open buttons call the checklist controller
/// with the show's position at the click; the quota button shows once the screen gives its action.
/// </summary>
public sealed class oneshowitemref : ShowTileView
{
    public oneshowitemref()
    {
        editstatbutton.Click += (_, _) => oneditstat();
        closebutton.Click += (_, _) => oncloseshow();
        openbutton.Click += (_, _) => openshow();
        quotabutton.Click += (_, _) => onquotaclick();
    }

    public ShowTileView view => this;

    public TextBlock quotawix => quotalabels[0];
    public TextBlock quotawixr => quotalabels[1];
    public TextBlock quotabr => quotalabels[2];
    public TextBlock quotadibi => quotalabels[3];
    public TextBlock quotatof => quotalabels[4];
    public TextBlock quotatnet => quotalabels[5];
    public TextBlock quotattac => quotalabels[6];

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

    /// <summary>The action behind the quota button, given by the screen.</summary>
    public Action<int>? quotaaction;

    public void oneditstat()
    {
        if (Here() is { } p) ms!.oneditstat(p);
    }

    public void oncloseshow()
    {
        if (Here() is { } p) ms!.closeshow(p);
    }

    public void openshow()
    {
        if (Here() is { } p) ms!.openshow(p);
    }

    // The tile's show where it is now: a reload may have moved it since the tile was built.
    private int? Here()
    {
        var p = ms?.cloud.getshowposfromid(showid) ?? -1;
        return p >= 0 ? p : null;
    }

    public void onquotaclick() => quotaaction?.Invoke(showid);

    /// <summary>Shows each button that has its action; the close button also by its rule.</summary>
    public void showbuttons(bool editor)
    {
        editstatbutton.IsVisible = editor && ms is not null;
        closebutton.IsVisible = closeable && ms is not null;
        openbutton.IsVisible = ms is not null;
        quotabutton.IsVisible = quotaaction is not null;
    }
}

using System.Globalization;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Reservations;

// The move dropdown of the editor: the shows still to come, earliest first. Picking one hands the
// move to the reservation list; the editor itself only lists and resets.
public sealed partial class reserveprops
{
    private static readonly CultureInfo french = ScreenFormats.French;

    /// <summary>For each entry of <see cref="showdd"/> after the caption, its show's position in the client's shows.</summary>
    public List<int> ddindexs = new();

    /// <summary>The screen's reservation list, found once when <see cref="RL"/> is not set.</summary>
    public static reservelist? cachedRL;

    // Filling or resetting the dropdown changes its selection: that is not a pick.
    private bool _fillingdd;

    /// <summary>Lists the shows from now on, other than the reservation's own, as move destinations.</summary>
    public void movepopulateshowdd()
    {
        if (showdd is null || cloud is null || thereserve is null) return;
        _fillingdd = true;
        try
        {
            showdd.Items.Clear();
            ddindexs.Clear();
            var now = DateTime.Now;
            for (var i = 0; i < cloud.v_shows.Count; i++)
            {
                var s = cloud.v_shows[i];
                if (s.dt < now || s.id == thereserve.showid) continue;
                showdd.Items.Add(s.dt.ToString(ScreenFormats.DayTime, french) + " " + s.showname);
                ddindexs.Add(i);
            }
            sortdd();
            showdd.Items.Insert(0, movecaption);
            showdd.SelectedIndex = 0;
            showdd.IsEnabled = thereserve.id != -1 && ddindexs.Count > 0;
        }
        finally
        {
            _fillingdd = false;
        }
    }

    /// <summary>Sorts the entries (caption not yet inserted) by their leading date, earliest first.</summary>
    public void sortdd()
    {
        var swapped = true;
        while (swapped)
        {
            swapped = false;
            for (var k = 0; k + 1 < showdd.Items.Count; k++)
            {
                var a = showdd.Items[k] as string ?? "";
                var b = showdd.Items[k + 1] as string ?? "";
                if (!TryLeadingDate(a, out var da) || !TryLeadingDate(b, out var db) || da <= db) continue;
                showdd.Items[k] = b;
                showdd.Items[k + 1] = a;
                if (k + 1 < ddindexs.Count) (ddindexs[k], ddindexs[k + 1]) = (ddindexs[k + 1], ddindexs[k]);
                swapped = true;
                break;
            }
        }
    }

    /// <summary>The user picked an entry: the caption does nothing, a show starts the move.</summary>
    public void moveres()
    {
        var v = showdd.SelectedIndex;
        if (v <= 0) return;
        if (thereserve.id != -1 && ddindexs.Count >= v)
        {
            var list = RL ?? cachedRL ?? (cachedRL = AppServices.screens?.top?.Find<reservelist>());
            if (list is not null)
            {
                list.onmovereserve(this, ddindexs[v - 1]);
                return;
            }
        }
        resetmovedd();
    }

    /// <summary>Back to the caption.</summary>
    public void resetmovedd()
    {
        _fillingdd = true;
        try
        {
            if (showdd.Items.Count == 0) showdd.Items.Add(movecaption);
            showdd.SelectedIndex = 0;
            showdd.PlaceholderText = movecaption;
        }
        finally
        {
            _fillingdd = false;
        }
    }

    private static bool TryLeadingDate(string text, out DateTime when)
    {
        when = default;
        var words = text.Split(' ');
        return words.Length >= 2 &&
               DateTime.TryParseExact(words[0] + " " + words[1], ScreenFormats.DayTime, CultureInfo.InvariantCulture, DateTimeStyles.None, out when);
    }
}

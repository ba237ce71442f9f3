/*
 * Draws the open show's checklist from its stored status and offers the model chooser while that
 * status is empty. AttachPanels must run first: it subscribes draw to editstatrequested, which
 * oneditstat raises on opening, after a tick and, through RedrawIfOpen, after a save. A draw
 * builds the step rows and their person rows in a first pass, then sets colours and ticks in a
 * second, because the states depend on the person counts. freeze and freeze2 are raised while code
 * sets ticks, so that the toggle methods ignore them.
 */
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The checklist editor panel and the model chooser: one row per step, one row per listed team
// member under the people steps, rebuilt from the show record after every change.
public partial class mainstats
{
    public const string statsbuttontext = "Envoyer les stats par email";
    /// <summary>
    /// Compared with the stored step title character for character in StepRow, so changing this
    /// text would take the send button away from checklists already saved with it.
    /// </summary>
    public const string stepstatstitle = "stats envoyées";

    /// <summary>The ticks a step can keep: rows 0 to 14 (bits 1 to 15 of its mask).</summary>
    public const int trackedpersons = 15;

    private static readonly CultureInfo french = ScreenFormats.French;
    /// <summary>
    /// Pay modes whose request asks for a quote as well as availability; the list below holds those
    /// asking for availability only. A mode in neither gets a button with its template text, so a
    /// mode added to PayTerms belongs in one of the two.
    /// </summary>
    private static readonly string[] quotemodes = ["0", "1", "5"];
    private static readonly string[] availabilitymodes = ["2", "3", "4"];

    public ChecklistEditorView? editstat { get; private set; }
    public StackPanel? statcontent { get; private set; }
    public ModelChooserView? chooser { get; private set; }
    public TextBlock? selectstatshowinfos { get; private set; }
    public TextBlock? editstatshowinfos { get; private set; }

    /// <summary>The screen's dialog: save, send and closing failures are told there.</summary>
    public dlgbox? dlg { get; set; }

    /// <summary>The rows of the last build, in screen order.</summary>
    public List<refstatitem> statrows { get; } = new();
    /// <summary>
    /// Holds the persons of all steps in one run, while subitempos restarts at 0 under each step;
    /// an index here is therefore not a person's row number.
    /// </summary>
    public List<refstatitem2> personrows { get; } = new();
    public List<refstatmodel> models { get; } = new();

    /// <summary>Gives the controller its panels; from then on the tiles offer their checklist button.</summary>
    public void AttachPanels(ChecklistEditorView editor, ModelChooserView modelchooser, SendCheckView send, dlgbox dialog)
    {
        editstat = editor;
        statcontent = editor.statcontent;
        editstatshowinfos = editor.editstatshowinfos;
        chooser = modelchooser;
        // The same panel as chooser, held a second time because the save task hides selectstat
        // when it ends.
        selectstat = modelchooser;
        selectstatshowinfos = modelchooser.selectstatshowinfos;
        dlg = dialog;
        editor.closebutton.Click += (_, _) => oncloseeditstat();
        modelchooser.closebutton.Click += (_, _) => oncloseselectstatmodel();
        for (var i = 0; i < modelchooser.models.Count; i++) models.Add(new refstatmodel(i, this, modelchooser.models[i]));
        AttachSendCheck(send);
        // This subscription is what turns haseditor true. Call the method once per controller: a
        // second call would add the models and handlers again.
        editstatrequested += draw;
    }

    /// <summary>The show line: name, the room's short name ("???" when not loaded) and the date "dd/MM/yyyy HH:mm:ss".</summary>
    public string getshowinfos(vcloud.v_show show) => NewestReservations.ShowInfos(cloud, show);

    /// <summary>
    /// The open show's id is kept, but saves still running cannot bring the panel back, since
    /// RedrawIfOpen checks that it is visible.
    /// </summary>
    public void oncloseeditstat()
    {
        if (editstat is not null) editstat.IsVisible = false;
        statshandoff.pleaserefresh = true;
    }

    public void oncloseselectstatmodel()
    {
        if (selectstat is not null) selectstat.IsVisible = false;
        statshandoff.pleaserefresh = true;
    }

    // The status the editor was last drawn from.
    private string? _drawn;

    /// <summary>Draws the open show's editor again when it is still shown and its record changed behind it.</summary>
    private void RedrawIfOpen(int showid)
    {
        // The test against true covers both a missing panel and a hidden one. The position is then
        // looked up by id, because a reload may have moved the show since the save was asked.
        if (editstat?.IsVisible != true || cureditshowid != showid) return;
        var pos = cloud.getshowposfromid(showid);
        if (pos >= 0 && cloud.v_shows[pos].status != _drawn) oneditstat(pos);
    }

    private void DropPanels()
    {
        editstatrequested -= draw;
        CancelSends();
    }

    private void draw(int pos)
    {
        if (editstat is null || statcontent is null) return;
        var show = cloud.v_shows[pos];
        // No status means no model has been chosen yet, so the chooser is shown and the editor's
        // rows are left untouched.
        if (string.IsNullOrEmpty(show.status))
        {
            if (selectstatshowinfos is not null) selectstatshowinfos.Text = getshowinfos(show);
            foreach (var m in models) m.onshown();
            if (selectstat is not null) selectstat.IsVisible = true;
            return;
        }
        while (statcontent.Children.Count > 1) statcontent.Children.RemoveAt(statcontent.Children.Count - 1);
        // Emptied together with the panel's children: the second pass relies on statrows[i] being
        // the row of steps[i].
        statrows.Clear();
        personrows.Clear();
        if (editstatshowinfos is not null) editstatshowinfos.Text = getshowinfos(show);
        editstat.IsVisible = true;
        // RedrawIfOpen compares against this, which spares a rebuild when a save ends with the
        // status already on screen.
        _drawn = show.status;

        // One instant serves the whole draw, so states, colours and ticks cannot disagree around a
        // time limit.
        var now = StatsTime.Now;
        var steps = Checklist.Read(show.status);
        var team = TeamEntry.Read(show.peoples);
        var ranks = Checklist.KindRanks(steps);
        var counts = new Dictionary<int, (int, int)>();
        // Person rows that take the step's own colour, set once the step's state is known.
        var stepcoloured = new List<(int step, refstatitem2 row)>();
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var row = StepRow(show, s, pos);
            if (PeopleSteps.IsPeopleStep(s.title) && !string.IsNullOrEmpty(show.peoples))
            {
                // The persons' ticks stand for the step, so its own box is hidden; it returns when
                // no team member gave a row, otherwise the step could not be marked at all.
                row.stat.IsVisible = false;
                PersonRows(s, team, row, i, stepcoloured);
                if (row.nsubitem == 0) row.stat.IsVisible = true;
            }
            // Under persons the first field of a history entry is a mask and not a yes or no,
            // hence the flag.
            row.histo.Text = History(s.history, row.nsubitem > 0);
            counts[s.item] = (row.nsubitem, row.nsubitemdone);
        }
        // Needs the counts of all steps, so it can only run once the first loop has ended.
        var states = Checklist.States(steps, s => counts[s.item]);
        var colours = Checklist.Colours(steps, states, show.dt, now);
        for (var i = 0; i < steps.Count; i++)
        {
            if (!steps[i].typed) continue;
            var row = statrows[i];
            if (colours[i] is { } c) row.image.Background = Tint.Brush(c);
            // oneditstattoggle returns while this is set; without it, showing a stored tick could
            // be taken for a click and saved.
            freeze = true;
            row.stat.IsChecked = Checklist.ShownDone(steps[i], states[i], show.dt, now);
            freeze = false;
        }
        foreach (var (i, prow) in stepcoloured)
        {
            var s = steps[i];
            // A state of -1 overrides the stored value. Steps without a rank, or ranked at
            // colouredperkind or beyond, get no colour of their own and fall back to StateUnknown.
            var value = states[i] == -1 ? -1 : s.rawvalue;
            var c = ranks[i] >= 0 && ranks[i] < Checklist.colouredperkind ? Checklist.ColourOf(s, value, show.dt, now) : null;
            prow.image.Background = Tint.Brush(c ?? Tokens.StateUnknown);
        }
    }

    private refstatitem StepRow(vcloud.v_show show, ChecklistStep s, int pos)
    {
        var row = new refstatitem(this) { pos = pos, itempos = s.item };
        row.title.Text = s.title;
        row.histo.Text = "";
        if (s.title == stepstatstitle && show.company != -1)
        {
            // A company that is not in the loaded list counts as having no address, and the row
            // then keeps its button hidden.
            var cp = cloud.getcompanyposfromid(show.company);
            var email = cp < 0 ? "" : cloud.v_companies[cp].emailaddress ?? "";
            if (email.Length > 0)
            {
                row.doittxt.Text = statsbuttontext;
                row.extra = email;
                row.doitbutton.IsVisible = true;
            }
        }
        statcontent!.Children.Add(row.view);
        statrows.Add(row);
        return row;
    }

    private void PersonRows(ChecklistStep s, List<TeamEntry> team, refstatitem step, int stepindex, List<(int, refstatitem2)> stepcoloured)
    {
        // The step's last history value is the mask of ticked rows. When it does not parse as an
        // unsigned number, for example when empty, no bit is read and the rows wait for the step's
        // colour.
        var maskread = uint.TryParse(Checklist.LastValue(s.history), NumberStyles.Integer, CultureInfo.InvariantCulture, out var mask);
        var built = 0;
        foreach (var e in team)
        {
            // Entries skipped here do not advance built, and built decides a person's bit.
            // Changing any of these three filters would therefore shift stored ticks onto other
            // people.
            if (!PeopleSteps.Lists(s.title, e)) continue;
            if (!FieldReader.TryReadInt(e.userid, out var userid)) continue;
            var userpos = cloud.getuserposfromid(userid);
            if (userpos < 0) continue;
            var u = cloud.v_users[userpos];
            // Raised before the row exists and lowered once it is in the panel, so that setting
            // its tick does not pass through oneditsubstattoggle as a click.
            freeze2 = true;
            var row = new refstatitem2(this)
            {
                itempos = s.item,
                subitempos = built,
                userid = userid,
                prc = ReadValue(e.value),
                mode = e.paymode,
            };
            // Rows past the fifteenth have no bit in the mask: a tick there could not be kept.
            var tracked = built < trackedpersons;
            // Row n uses bit n + 1: a mask of 6 (binary 110) ticks rows 0 and 1, and row 14 uses
            // bit 15. The tracked test comes first and keeps later rows from reading higher bits.
            var bit = tracked && maskread && (mask & (1u << (built + 1))) != 0;
            var confirmed = e.confirmed == "1";
            // For availability, the team entry's confirmed flag ticks the row even without a bit,
            // while the colour follows that flag alone: a row ticked only by its bit stays red.
            var done = s.title == PeopleSteps.availability ? confirmed || bit : bit;
            if (s.title == PeopleSteps.availability) row.image.Background = Tint.Brush(confirmed ? Checklist.green : Checklist.red);
            else if (maskread) row.image.Background = Tint.Brush(bit ? Checklist.green : Checklist.red);
            else stepcoloured.Add((stepindex, row));
            row.title.Text = u.firstname + " " + u.lastname + " (" + e.role + ")" + PayTerms(e);
            if (!tracked)
            {
                row.stat.IsEnabled = false;
                row.title.Text += " : au-delà de " + trackedpersons + " personnes, non suivi";
            }
            if (done)
            {
                // Only tracked rows are counted, here and in nsubitem, so with 17 listed persons
                // the step is judged on the first 15.
                if (tracked) step.nsubitemdone++;
                row.stat.IsChecked = true;
            }
            else if (SendText(s.title, e.paymode, u) is { } text)
            {
                if (text.Length > 0) row.doittxt.Text = text;
                row.doit.IsVisible = true;
            }
            if (tracked) step.nsubitem++;
            built++;
            statcontent!.Children.Add(row.view);
            personrows.Add(row);
            freeze2 = false;
        }
    }

    /// <summary>
    /// The person's send button text while not done: null for no button, "" for the button with
    /// its template text (a pay mode the table does not name).
    /// </summary>
    private static string? SendText(string title, string mode, vcloud.v_user u)
    {
        // A phone number takes precedence over the e-mail address. Mode "1" with a phone gives the
        // quote text by SMS; mode "3" with only an address gives the availability text by e-mail;
        // with neither there is no button.
        var phone = u.phone ?? "";
        var email = u.email ?? "";
        if (title == PeopleSteps.request)
        {
            var quote = quotemodes.Contains(mode);
            var availability = availabilitymodes.Contains(mode);
            if (phone.Length > 0)
            {
                if (quote) return "Envoyer la demande de dispo et de devis par SMS " + phone;
                return availability ? "Envoyer la demande de dispo par SMS " + phone : "";
            }
            if (email.Length > 0)
            {
                if (quote) return "Envoyer la demande de dispo et de devis par email " + email;
                return availability ? "Envoyer la demande de dispo par email " + email : "";
            }
            return null;
        }
        // Statistics go out by e-mail only, so a phone number alone gives no button here.
        if (title == PeopleSteps.statssent && email.Length > 0) return statsbuttontext + " " + email;
        return null;
    }

    private static string PayTerms(TeamEntry e) => e.paymode switch
    {
        "0" => " Pourcentage (" + e.value + "%)",
        "1" => " Forfait (" + e.value + "€)",
        "2" => " Cachet (" + e.value + "€)",
        "3" => " Bénévole",
        "4" => " Grouper avec représentation précédente",
        "5" => " Pourcentage après déduction 100% droits d'auteur (" + e.value + "%)",
        _ => "",
    };

    /// <summary>
    /// Accepts a decimal comma or point: "12,5" gives 12.5. Text that does not parse gives 0,
    /// including "1.234,5", which holds two points after the replacement.
    /// </summary>
    private static double ReadValue(string text) =>
        double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>One entry per complete triple: "Oui"/"Non", date, e-mail for a plain step; date and e-mail under persons.</summary>
    private static string History(string history, bool persons)
    {
        if (history.Length == 0) return "";
        var parts = history.Split('$');
        var sb = new System.Text.StringBuilder();
        // The bound drops an unfinished entry at the end: "1$d1$a$0$d2" has five parts and gives
        // only "Oui d1 a ".
        for (var k = 0; k + 2 < parts.Length; k += 3)
        {
            if (!persons) sb.Append(parts[k] == "1" ? "Oui" : "Non").Append(' ');
            sb.Append(parts[k + 1]).Append(' ').Append(parts[k + 2]).Append(' ');
        }
        return sb.ToString();
    }
}

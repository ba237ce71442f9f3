/*
 * Drives the checklist editor and the dashboard through a ChecklistRig, and checks what a tick, a
 * reset or a model choice leaves in the venue when the back-end is slow, fails or is written by
 * another device. A test opens a tile's checklist, sets Hold or SetFault on the loopback server,
 * triggers the save, then pumps frames until the saves end. The stored status text, the count of
 * SETSHOWSTAT requests and the result or dialog given to the user are then compared. Faults come
 * after the rig is built, because its constructor waits for the dashboard to load.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Shell;
using Kestrivalon.LocalBackend;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

/// <summary>Checklist saves against a slow, failing or shared back-end: nothing lost, nothing told saved that was not.</summary>
public sealed class ChecklistSaveTests
{
    private const string me = "caisse@theatre.fr";
    private static readonly DateTime today = ChecklistRig.today;

    /// <summary>
    /// Counts the server's request log, so a write sent through OtherDevice is included, and so is
    /// a request that met a fault.
    /// </summary>
    private static int Saves(ChecklistRig rig) => rig.host.server.requests.Count(r => r.word == "SETSHOWSTAT");

    [AvaloniaFact]
    public void Two_quick_ticks_while_a_save_is_slow_are_both_stored()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        rig.host.server.Hold("SETSHOWSTAT");
        rig.ms.oneditstattoggle(0, 0, true);
        // The second tick must start while the first write is held; without this wait it could
        // come before any request had gone out.
        rig.app.FramesUntil(() => Saves(rig) == 1, what: "first tick on its way");
        // The wait panel covers the editor; a key press or a sent message still reaches the writer.
        rig.ms.oneditstattoggle(0, 1, true);
        Assert.True(rig.ms.statrows[0].stat.IsChecked);
        Assert.True(rig.ms.statrows[1].stat.IsChecked);
        rig.app.Frame(10);
        // 0 means not ended yet: a stored save gives 1 and a failed one -1.
        Assert.Equal(0, rig.ms.setshowstatusresult);
        rig.host.server.Release("SETSHOWSTAT");
        rig.Settle();

        var steps = Checklist.Read(rig.Stored(41));
        Assert.Equal((1, 1), (steps[0].rawvalue, steps[1].rawvalue));
        Assert.Equal(1, rig.ms.setshowstatusresult);
        // One write per tick. The second has to build on the text stored by the first, or step 0
        // would fall back to 0.
        Assert.Equal(2, Saves(rig));
        Assert.Equal(rig.Stored(41), rig.ms.cloud.v_shows.Single(s => s.id == 41).status);
        Assert.False(rig.msn.dlg.isopen);
    }

    [AvaloniaFact]
    public void Another_devices_tick_is_kept_when_the_read_before_the_save_fails()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        var theirs = Checklist.MarkStep(Checklist.model0, 0, true, today, "regie@theatre.fr");
        // Written after the editor opened, so the editor still holds plain model0. Saving from
        // that copy would wipe the other device's tick.
        new OtherDevice(rig.host.server).Ok("SETSHOWSTAT*1*" + theirs + "*41");
        rig.host.server.SetFault("GETSHOWS6", BackendFault.Unreachable());
        rig.Press(rig.ms.statrows[3].stat);
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "save stopped");

        Assert.Equal(theirs, rig.Stored(41));
        // This single request is the other device's own; the tick stopped at the failed read and
        // sent nothing.
        Assert.Equal(1, Saves(rig));
        Assert.Equal(-1, rig.ms.setshowstatusresult);
        Assert.StartsWith(StatusSave.failedtext + StatusSave.unreadtext, rig.msn.dlg.errdlgtxt.Text);
        // The editor no longer shows the tick that was not stored.
        Assert.False(rig.ms.statrows[3].stat.IsChecked);

        rig.host.server.ClearFault("GETSHOWS6");
        rig.app.Click("errok");
        // The same press now succeeds at its read, so step 3 is added to the other device's text
        // instead of replacing it.
        rig.Press(rig.ms.statrows[3].stat);
        rig.Settle();
        var steps = Checklist.Read(rig.Stored(41));
        Assert.EndsWith("regie@theatre.fr", steps[0].history);
        Assert.Equal((1, 1), (steps[0].rawvalue, steps[3].rawvalue));
        // The other device's tick shows in the editor as soon as the save read it.
        Assert.True(rig.ms.statrows[0].stat.IsChecked);
    }

    [AvaloniaFact]
    public void A_reset_racing_a_tick_waits_for_it_and_ends_reset()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        rig.host.server.Hold("SETSHOWSTAT");
        rig.ms.oneditstattoggle(0, 0, true);
        // Asked while the tick reads the checklist, before it writes.
        rig.msn.onresetstatus();
        // Answers the confirmation through its handler with no frame in between, so the reset is
        // asked before the tick has gone any further.
        rig.msn.deletestatusdlgresult(dlgbox.confirmed);
        rig.app.FramesUntil(() => Saves(rig) == 1 && rig.ms.cloud.currequest == 0, what: "one save held");
        rig.app.Frame(10);
        // The reset has not ended while the tick is held. Were it to overtake, the tick's older
        // text would land last and bring the checklist back.
        Assert.Equal(0, rig.msn.setshowstatusresult);
        rig.host.server.Release("SETSHOWSTAT");
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "both ended");

        Assert.Equal("", rig.Stored(41));
        // The tick reports on ms and the reset on msn, so both results are needed to know that
        // both were stored.
        Assert.Equal((1, 1), (rig.ms.setshowstatusresult, rig.msn.setshowstatusresult));
        Assert.Equal(2, Saves(rig));
        rig.Loaded();
        rig.Reload();
        Assert.Equal("non défini", rig.Tile("L'Avare").typestatus.Text);
    }

    // Each save of the checklist, the reply lost after the back-end wrote (reset, garbage) or the
    // request never reaching it (unreachable): read back, told as it is, never sent twice.
    [AvaloniaTheory]
    [InlineData("tick", "reset", true)]
    [InlineData("tick", "garbage", true)]
    [InlineData("tick", "unreachable", false)]
    [InlineData("reset", "reset", true)]
    [InlineData("reset", "garbage", true)]
    [InlineData("reset", "unreachable", false)]
    [InlineData("model", "reset", true)]
    [InlineData("model", "garbage", true)]
    [InlineData("model", "unreachable", false)]
    public void A_save_whose_reply_is_lost_is_read_back_and_sent_once(string save, string fault, bool stored)
    {
        using var rig = new ChecklistRig();
        rig.host.server.SetFault("SETSHOWSTAT", fault switch
        {
            "reset" => BackendFault.Reset(),
            "garbage" => BackendFault.Garbage(),
            _ => BackendFault.Unreachable(),
        });
        // The model chooser is used on show 42, which has no checklist; the tick and the reset
        // need the one show 41 already has.
        var showid = save == "model" ? 42 : 41;
        var before = rig.Stored(showid);
        string asked;
        switch (save)
        {
            case "tick":
                rig.OpenChecklist("L'Avare");
                rig.Press(rig.ms.statrows[3].stat);
                // Built with the same writer, the rig's fixed clock and the logged-in e-mail, so
                // the whole stored text can be compared, history included.
                asked = Checklist.MarkStep(Checklist.model0, 3, true, today, me);
                break;
            case "reset":
                rig.OpenChecklist("L'Avare");
                rig.Press(rig.ms.editstat!.resetbutton);
                rig.app.Click("okcancelok");
                asked = "";
                break;
            default:
                rig.OpenChecklist("Tartuffe");
                rig.Press(rig.ms.chooser!.models[1]);
                asked = Checklist.model1;
                break;
        }
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "save ended");

        var result = save == "reset" ? rig.msn.setshowstatusresult : rig.ms.setshowstatusresult;
        Assert.Equal(stored ? 1 : -1, result);
        // For a tick, a lost reply leaves model0 with step 3 marked, while an unreachable back-end
        // leaves model0 as it was.
        Assert.Equal(stored ? asked : before, rig.Stored(showid));
        // The unreachable request is logged too, so a count of 1 rules out a second send in all
        // nine cases.
        Assert.Equal(1, Saves(rig));
        Assert.Equal(!stored, rig.msn.dlg.errdlg.IsVisible);
        if (!stored) Assert.StartsWith(StatusSave.failedtext + " (", rig.msn.dlg.errdlgtxt.Text);
        if (save == "tick") Assert.Equal(stored, rig.ms.statrows[3].stat.IsChecked == true);
    }

    [AvaloniaFact]
    public void A_reset_whose_reply_and_every_read_back_are_lost_is_told_as_unknown()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("L'Avare");
        rig.host.server.SetFault("SETSHOWSTAT", BackendFault.Reset());
        // Reads are down before the reset starts, yet its write still goes out: unlike a tick, a
        // reset does not need the current text. Only the check afterwards is lost.
        rig.host.server.SetFault("GETSHOWS6", BackendFault.Unreachable());
        rig.Press(rig.ms.editstat!.resetbutton);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "save ended");
        // -1 covers both a refused save and an unknown one; only the dialog text tells them apart.
        Assert.Equal(-1, rig.msn.setshowstatusresult);
        Assert.StartsWith(StatusSave.unknowntext, rig.msn.dlg.errdlgtxt.Text);
        Assert.Equal(1, Saves(rig));
        // It was stored all the same: the reload asked shows it once the back-end answers.
        rig.host.server.ClearFaults();
        rig.app.Click("errok");
        rig.Reload();
        Assert.Equal("", rig.Stored(41));
        Assert.Equal("", rig.ms.cloud.v_shows.Single(s => s.id == 41).status);
    }

    [AvaloniaFact]
    public void A_model_does_not_replace_a_checklist_chosen_meanwhile_on_another_device()
    {
        using var rig = new ChecklistRig();
        rig.OpenChecklist("Tartuffe");
        var theirs = Checklist.MarkStep(Checklist.model1, 0, true, today, "regie@theatre.fr");
        new OtherDevice(rig.host.server).Ok("SETSHOWSTAT*1*" + theirs + "*42");
        // The chooser was opened while the show had no checklist, so only a fresh read at save
        // time can reveal the other device's model.
        rig.Press(rig.ms.chooser!.models[0]);
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "save ended");
        Assert.Equal(theirs, rig.Stored(42));
        // The other device's write is the only one; the model choice sent none.
        Assert.Equal(1, Saves(rig));
        Assert.Equal(mainstats.modelkept, rig.msn.dlg.okdlgtxt.Text);
        rig.app.Click("okok");
        rig.Loaded();
        // The tile shows the type of model1, the other device's choice, although model0 was
        // pressed here.
        Assert.Equal("prod", rig.Tile("Tartuffe").typestatus.Text);
    }
}

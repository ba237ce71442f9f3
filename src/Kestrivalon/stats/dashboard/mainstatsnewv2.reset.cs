using System.Collections;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Stats;

// The reset of the open checklist: after a question, the empty status is saved and the screen
// reloads, so the show starts again from the model chooser.
public sealed partial class mainstatsnewv2
{
    public const string resetquestion = "Voulez-vous vraiment réinitialiser le status ?";

    /// <summary>The show to reset, by id: the show list may be reloaded while the question is open.</summary>
    public int resetshowid = -1;

    /// <summary>Outcome of the last reset save: 0 pending, 1 saved, -1 failed.</summary>
    public int setshowstatusresult;

    /// <summary>The reset button of the checklist editor.</summary>
    public void onresetstatus()
    {
        resetshowid = ms.cureditshowid;
        dlg.OnDlgResult -= deletestatusdlgresult;
        dlg.OnDlgResult += deletestatusdlgresult;
        dlg.okcancelbox(resetquestion);
    }

    public void deletestatusdlgresult(int result)
    {
        dlg.OnDlgResult -= deletestatusdlgresult;
        if (result != dlgbox.confirmed || resetshowid < 0) return;
        if (ms.editstat is not null) ms.editstat.IsVisible = false;
        // In the editor's queue: the reset waits for a tick in flight and is written after it.
        var save = ms.statussaves.Add(resetshowid, _ => "", false, ms.waitpanel, dlg);
        save.changed += r => setshowstatusresult = r;
        save.task = StartCoroutine(resetsave(save));
        statshandoff.pleaserefresh = true;
    }

    private IEnumerator resetsave(StatusSave save)
    {
        yield return save.Run();
        statshandoff.pleaserefresh = true;
        if (ms.selectstat is not null) ms.selectstat.IsVisible = false;
    }
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// The checklist editor panel: the show line, one row per step and per listed team member, the
/// reset at the left of the bar and the close button at the right. Starts hidden.
/// </summary>
public sealed class ChecklistEditorView : OverlayForm
{
    public ChecklistEditorView() : base("editstat", "editstatcanvas")
    {
        editstatshowinfos = Ui.Text("editstatshowinfos", "", HouseStyle.heading);
        // The first child stays through every rebuild: the column headers.
        statcontent = new StackPanel { Name = "statcontent" };
        statcontent.Children.Add(ListRow.Headers("statheaders", refstatitem.columns,
            new Border(), Ui.Header(null, "Étape"), Ui.Header(null, "Historique"), new Border(), Ui.Header(null, "Fait")));
        resetbutton = Ui.Button("resetstatbutton", "Réinitialiser le suivi", HouseStyle.danger);
        var actions = new ActionBar("closeeditstat", "editstatcancel", "Fermer", "Annuler", resetbutton);
        // Every change is saved at once: there is nothing to cancel.
        actions.cancel.IsVisible = false;
        closebutton = actions.ok;
        Build(Ui.Title("Suivi du spectacle"), Ui.Stack(editstatshowinfos, statcontent), actions, 1180);
    }

    public TextBlock editstatshowinfos { get; }

    public StackPanel statcontent { get; }

    public Button resetbutton { get; }

    public Button closebutton { get; }
}

/*
 * Builds the whole panel once in its constructor and attaches no handlers: the show line is left
 * empty, and the toggles and close button are exposed for other code to fill and follow.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>The model chooser of a show without a checklist: the show line and one toggle per model. Starts hidden.</summary>
public sealed class ModelChooserView : OverlayForm
{
    /// <summary>
    /// Order matters: a name's index is its toggle's place in the list and lines up with the
    /// position Checklist.Model takes, where 2 would give the empty text.
    /// </summary>
    public static readonly string[] modelnames =
    [
        "Modèle contrat (co-réalisation)",
        "Modèle devis et disponibilités de l'équipe (production)",
    ];

    public ModelChooserView() : base("selectstat", "selectstatcanvas")
    {
        selectstatshowinfos = Ui.Text("selectstatshowinfos", "", HouseStyle.heading);
        var body = Ui.Stack(selectstatshowinfos, Ui.Text(null, "Ce spectacle n'a pas encore de suivi : choisissez un modèle.", HouseStyle.muted));
        for (var i = 0; i < modelnames.Length; i++)
        {
            var tog = Ui.Switch("statmodel" + i, modelnames[i]);
            // The list's initializer runs before the constructor body, so it already exists here.
            models.Add(tog);
            body.Children.Add(tog);
        }
        var actions = new ActionBar("closeselectstat", "selectstatcancel", "Fermer", "Annuler");
        actions.cancel.IsVisible = false;
        closebutton = actions.ok;
        Build(Ui.Title("Suivi du spectacle"), body, actions, 720);
    }

    public TextBlock selectstatshowinfos { get; }

    /// <summary>The model toggles, model 0 first.</summary>
    public List<ToggleSwitch> models { get; } = new();

    public Button closebutton { get; }
}

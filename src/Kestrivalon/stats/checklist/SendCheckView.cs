using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// The confirmation panel of a checklist message: the recipient, the subject of an e-mail, the
/// text (still editable) and what went wrong with the last try. Starts hidden.
/// </summary>
public sealed class SendCheckView : OverlayForm
{
    public SendCheckView() : base("sendcheck", "sendcheckcanvas")
    {
        tobesentto = Ui.Text("tobesentto");
        subject = Ui.Text("emailsubject");
        tobesent = Ui.Area("tobesent", 360);
        sendproblem = Ui.Text("sendproblem", "", HouseStyle.error);
        sendproblem.IsVisible = false;
        var fields = new FieldGrid("sendfields", 120)
            .Row("Destinataire", tobesentto)
            .Row("Objet", subject)
            .Row("Message", tobesent)
            .Span(sendproblem);
        var actions = new ActionBar("sendbutton", "cancelsendbutton", "Envoyer", "Annuler");
        subjectlabel = fields.LabelOf(subject);
        sendbutton = actions.ok;
        cancelbutton = actions.cancel;
        Build(Ui.Title("Envoi du message"), fields, actions, 900);
    }

    public TextBlock tobesentto { get; }

    public TextBlock subject { get; }

    public TextBlock subjectlabel { get; }

    public TextBox tobesent { get; }

    public TextBlock sendproblem { get; }

    public Button sendbutton { get; }

    public Button cancelbutton { get; }
}

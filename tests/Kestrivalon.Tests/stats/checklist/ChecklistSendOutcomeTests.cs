/*
 * Checks that a message whose outcome is unknown is neither reported as failed nor repeated
 * without a second press. Each test makes the loopback SMS API or SMTP server take the message but
 * answer after the client's time-out, then reopens the send panel from the same row. What the
 * servers received is counted at each stage, and the stored checklist shows whether the step was
 * ticked.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Stats;

namespace Kestrivalon.Tests.Stats;

/// <summary>Checklist messages whose answer never came clearly: told as such, and not sent again unasked.</summary>
public sealed class ChecklistSendOutcomeTests
{
    [AvaloniaFact]
    public void An_SMS_whose_reply_is_lost_reaches_the_API_once_unless_the_user_confirms()
    {
        using var rig = new ChecklistRig();
        rig.host.build.Set(smssender.timeoutsetting, "400");
        // Holds the reply for ten seconds, or until the client drops the request; the job is still
        // recorded.
        rig.sms.responder = ctx => Task.Delay(10_000, ctx.RequestAborted);
        rig.OpenChecklist("Les Misérables");
        rig.Press(rig.ms.personrows[0].doit);
        var panel = rig.ms.sendcheck!;
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => panel.sendproblem.IsVisible, what: "outcome told");
        Assert.Equal(mainstats.unknownsend, panel.sendproblem.Text);
        Assert.Equal(mainstats.sendagaintext, panel.sendbutton.Content);
        Assert.Single(rig.sms.jobs);
        // Not a failure: the dashboard's SMS error box stays shut.
        rig.app.Frame(5);
        Assert.False(rig.msn.dlg.isopen);
        // An unanswered send must not tick the person, so the stored text is still the bare model.
        Assert.Equal(Checklist.model1, rig.Stored(40));

        // Pressed again from the row: the panel names the first try before anything goes.
        rig.Press(panel.cancelbutton);
        rig.Press(rig.ms.personrows[0].doit);
        Assert.True(panel.sendproblem.IsVisible);
        Assert.Contains("Un envoi de SMS à +33612345678 le 11/03/2026 à 15:00 est resté sans réponse : le message a peut-être été envoyé", panel.sendproblem.Text);
        Assert.Equal(mainstats.sendagaintext, panel.sendbutton.Content);
        rig.app.Frame(5);
        // Reopening the panel sends nothing by itself.
        Assert.Single(rig.sms.jobs);

        // The user confirms: it goes, the row is ticked and the record of the first try is gone.
        rig.sms.responder = ctx => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(ctx.Response, "{\"ids\":[2]}");
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => !panel.IsVisible, what: "sent");
        Assert.Equal(2, rig.sms.jobs.Count);
        rig.Settle();
        // This 2 is the person mask, not the id in the reply: bit 0 stands for the step itself, so
        // row 0 sets bit 1.
        Assert.Equal("2", Checklist.LastValue(Checklist.Read(rig.Stored(40))[0].history));
        Assert.Null(rig.ms.unanswered());
    }

    [AvaloniaFact]
    public void An_email_the_server_answers_late_is_not_sent_twice_without_confirmation()
    {
        using var rig = new ChecklistRig();
        rig.smtp!.answerdelay = TimeSpan.FromSeconds(4);
        // One second against a four-second answer: the server has the message before the client
        // gives up.
        rig.MailTimeout(TimeSpan.FromSeconds(1));
        rig.OpenChecklist("L'Avare");
        var step5 = rig.ms.statrows[4];
        rig.Press(step5.doitbutton);
        var panel = rig.ms.sendcheck!;
        // The panel is not there at once after the press, so it has to be awaited before its send
        // button can be pressed.
        rig.app.FramesUntil(() => panel.IsVisible, what: "message prepared");
        rig.Press(panel.sendbutton);
        rig.app.FramesUntil(() => panel.sendproblem.IsVisible, what: "outcome told");
        Assert.Equal(mainstats.unknownsend, panel.sendproblem.Text);
        Assert.Single(rig.smtp.received);
        // Lets any save finish first, so that the unchanged checklist below is a final state.
        rig.Settle();
        Assert.Equal(Checklist.model0, rig.Stored(41));

        rig.Press(panel.cancelbutton);
        rig.Press(step5.doitbutton);
        rig.app.FramesUntil(() => panel.IsVisible, what: "prepared again");
        Assert.Contains("Un envoi d'e-mail à harpagon@compagnie.test le 11/03/2026 à 15:00 est resté sans réponse", panel.sendproblem.Text);
        Assert.Equal(mainstats.sendagaintext, panel.sendbutton.Content);
        rig.app.Frame(5);
        // Still the first message only: preparing it again stops at the warning until the send
        // button is pressed.
        Assert.Single(rig.smtp.received);
    }
}

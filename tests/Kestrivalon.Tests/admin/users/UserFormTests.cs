/*
 * Exercises the user form inside the users screen: when it offers the SMS invitation, what that
 * message holds, how it zooms, and how it reports errors. The tests type into the real controls,
 * press the buttons and then read the dialog shown, the venue's SMS outbox or the count of
 * requests sent. Failures come from a replaced back-end command or from the static error of
 * smssender.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Users;
using Kestrivalon.Core.Messaging;

namespace Kestrivalon.Tests.Admin.Users;

public sealed class UserFormTests
{
    /// <summary>
    /// The first four rows break one condition each: nine digits instead of ten, nothing before the
    /// @, no @ at all, no password. The last two set the lower bounds: "i@x" and a one-character
    /// password are enough, and a number may start with +33.
    /// </summary>
    private static readonly (string phone, string email, string pw, bool shown)[] invitations =
    [
        ("061234567", "ines@tanneurs.test", "123456", false),
        ("0612345678", "@tanneurs.test", "123456", false),
        ("0612345678", "ines.tanneurs.test", "123456", false),
        ("0612345678", "ines@tanneurs.test", "", false),
        ("0612345678", "ines@tanneurs.test", "123456", true),
        ("+33612345678", "i@x", "1", true),
    ];

    [AvaloniaFact]
    public void The_invitation_is_offered_only_with_a_phone_a_login_and_a_new_password()
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.app.Click("addbutton");
        s.Replace(f.firstname, "Inès");
        foreach (var (phone, email, pw, shown) in invitations)
        {
            s.Replace(f.phone, phone);
            s.Replace(f.email, email);
            s.Replace(f.pw, pw);
            // The message names the row, since all rows run in one test on the same open form.
            Assert.True(shown == f.sendinvitationsmsbutton.IsVisible, $"{phone} {email} '{pw}': shown should be {shown}");
        }
        // A new account cannot be saved without a password either.
        s.Replace(f.lastname, "Morel");
        s.Replace(f.pw, "");
        Assert.False(f.okbutton.IsVisible);
    }

    [AvaloniaFact]
    public void The_invitation_carries_the_login_and_the_new_password_through_the_back_end()
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.app.Click("addbutton");
        // The password is read, not typed: the form of a new account already holds one. It cannot
        // be empty here, because the log check further down would then fail, every string
        // containing the empty one.
        var pw = f.pw.Text;
        s.app.Type("firstname", "Inès");
        s.app.Type("email", "ines.morel@tanneurs.test");
        s.app.Type("phone", "0699887766");
        s.Click(f.sendinvitationsmsbutton);
        s.Answered();
        Assert.Equal(userprops.smsposted, s.InfoShown());
        var sms = Assert.Single(s.venue.Read(d => d.smsoutbox.ToList()));
        Assert.Equal((1, 1, "0699887766"), (sms.owner, sms.user, sms.phone));
        Assert.Equal("Bonjour Inès\nMerci de ne pas répondre à ce message.\nVoici vos informations de connexion à Kestrivalon\nIdentifiant:\n"
            + "ines.morel@tanneurs.test\nMot de passe:\n" + pw, sms.message);
        // The password travels to the back-end but must leave no trace in the client's log.
        Assert.False(s.app.log.Contains(pw!));
        // The form stays open with what was typed.
        s.app.Click("okok");
        Assert.True(f.isshown);
        Assert.Equal(pw, f.pw.Text);
    }

    [AvaloniaFact]
    public void A_refused_invitation_says_Echec()
    {
        using var s = new UsersScreen();
        // Replaces the back-end's own handler with one that answers by an error.
        s.host.commands.Register("PUSHSMS", (_, _) => "*ERR*passerelle indisponible");
        var f = s.form;
        s.Click(s.Row("Petit").editbutton);
        // An existing user needs a new password typed in before the invitation is offered.
        s.app.Type("pw", "nouveau7");
        s.Click(f.sendinvitationsmsbutton);
        s.Answered();
        Assert.Equal(userprops.smsfailed, s.ErrorShown());
        Assert.True(f.isshown);
    }

    [AvaloniaFact]
    public void The_form_zooms_with_the_screen_and_keeps_its_zoom_under_the_screens_name()
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.app.Click("addbutton");
        var before = f.cs.referenceresolution;
        s.app.Click("zoomoutbutton");
        s.app.Frame();
        // Zooming out enlarges the reference resolution, by 100 on both axes for one click.
        Assert.Equal(before + new Avalonia.Vector(100, 100), f.cs.referenceresolution);
        Assert.Equal(f.cs.referenceresolution.X, s.app.settings.GetFloat("people1zoomx"), 3);
        Assert.True(s.Shown("cancelbutton"));
    }

    [AvaloniaFact]
    public void A_failure_of_the_sms_sender_is_shown_while_the_form_is_open()
    {
        using var s = new UsersScreen();
        // Set while the form is closed: the error has to wait, unseen, until the form opens.
        smssender.sendsmserror = "quota";
        s.app.Frame(2);
        Assert.Null(s.ErrorShown());
        s.app.Click("addbutton");
        s.app.Frame();
        Assert.Equal("Erreur lors de l'envoi d'un sms quota", s.ErrorShown());
        // Showing the error empties it, so it is not reported again.
        Assert.Equal("", smssender.sendsmserror);
    }

    /// <summary>
    /// Field, text typed and message expected. An impossible date and a text that is no date get
    /// the same message.
    /// </summary>
    public static TheoryData<string, string, string> BadInputs => new()
    {
        { "firstname", "Jo*", "Le champ « Prénom » ne peut pas contenir le caractère * ni de caractère de contrôle." },
        { "lastname", "Łukasz", "Le champ « Nom » contient le caractère « Ł », qui ne peut pas être envoyé." },
        { "pw", "ab*cd", "Le champ « Mot de passe » ne peut pas contenir le caractère * ni de caractère de contrôle." },
        { "datenaissance", "32/13/1990", userprops.badbirthdate },
        { "datenaissance", "bientôt", userprops.badbirthdate },
    };

    [AvaloniaTheory]
    [MemberData(nameof(BadInputs))]
    public void Input_the_back_end_cannot_take_is_refused_in_the_form_with_nothing_lost(string field, string text, string message)
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.app.Click("addbutton");
        s.app.Type("firstname", "Inès");
        s.app.Type("lastname", "Morel");
        s.app.Type("email", "ines.morel@tanneurs.test");
        // Overwrites the valid value given above, so the field under test is the one at fault.
        s.Replace(s.app.Find<Avalonia.Controls.TextBox>(field), text);
        s.Click(f.okbutton);
        Assert.Equal(message, s.ErrorShown());
        Assert.True(f.isshown);
        Assert.Equal(text, s.app.Find<Avalonia.Controls.TextBox>(field).Text);
        // Leaves a few frames for a request to go out before counting that none did.
        s.app.Frame(3);
        Assert.Equal(0, s.Sent("ADDUSER2"));
    }
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// One row control of the users list: an account's names, its details and its three buttons. The
/// list recycles it: it shows whichever <see cref="UserRow"/> is put in its view's <c>DataContext</c>.
/// </summary>
public sealed class userlistref : EditableRow<UserRow>
{
    /// <summary>Every row is this high; the list's content height counts on it.</summary>
    public const double rowheight = 40;

    public userlistref() : base("Copier")
    {
        firstname = Ui.Cell("firstname");
        lastname = Ui.Cell("lastname");
        infos = Ui.Cell("infos", HouseStyle.muted);
        Lay("userrow", MainPeopleView.columns, rowheight, firstname, lastname, infos);
    }

    protected override void Fill(UserRow r)
    {
        firstname.Text = r.firstname;
        lastname.Text = r.lastname;
        infos.Text = r.infos;
    }

    public TextBlock firstname { get; }

    public TextBlock lastname { get; }

    public TextBlock infos { get; }

    /// <summary>The account's position in the client's users list.</summary>
    public int pos => record?.pos ?? -1;

    public mainpeople? mp;

    public override void onedit() => mp?.edit(pos);

    public override void onclone() => mp?.clone(pos);

    public override void ondelete() => mp?.delete(pos);
}

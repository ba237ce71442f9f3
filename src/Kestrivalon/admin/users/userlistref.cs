using Avalonia;
using Avalonia.Controls;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Users;

/// <summary>One account row of the users list: its names, its details and its three buttons.</summary>
public sealed class userlistref : Border
{
    /// <summary>Every row is this high; the list's content height counts on it.</summary>
    public const double rowheight = 40;

    public userlistref()
    {
        Name = "userrow";
        Height = rowheight;
        BorderBrush = Tokens.Line;
        BorderThickness = new Thickness(0, 0, 0, 1);
        Background = Tokens.Surface;
        firstname = Ui.Cell("firstname");
        lastname = Ui.Cell("lastname");
        infos = Ui.Cell("infos", HouseStyle.muted);
        editbutton = Ui.RowButton("editbutton", "Modifier", onedit);
        clonebutton = Ui.RowButton("clonebutton", "Copier", onclone);
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
        Child = Ui.Columns(MainPeopleView.columns, firstname, lastname, infos, ListRow.Buttons(editbutton, clonebutton, deletebutton));
    }

    public TextBlock firstname { get; }

    public TextBlock lastname { get; }

    public TextBlock infos { get; }

    public Button editbutton { get; }

    public Button clonebutton { get; }

    public Button deletebutton { get; }

    /// <summary>The account's position in the client's users list.</summary>
    public int pos;

    public mainpeople? mp;

    public void onedit() => mp?.edit(pos);

    public void onclone() => mp?.clone(pos);

    public void ondelete() => mp?.delete(pos);
}

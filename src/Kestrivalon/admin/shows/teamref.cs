using System.Globalization;
using Avalonia.Controls.Templates;

namespace Kestrivalon.Admin.Shows;

/// <summary>One member row of the team editor.</summary>
public sealed class teamref : ListEditorRow
{
    /// <summary>The pay modes, by index as the team list stores them.</summary>
    public static readonly string[] modechoices =
    {
        "Pourcentage",
        "Forfait",
        "Cachet",
        "Bénévole",
        "Groupé avec la représentation précédente",
        "Pourcentage après 100 % de droits d'auteur",
        "Mode 6",
        "Mode 7",
        "Mode 8",
        "Mode 9",
        "Mode 10",
    };

    private int _mode;
    private string? _storedvalue, _shownvalue;

    public teamref(teamlist tlist) : base(tlist.delete)
    {
        this.tlist = tlist;
        ddpeople = new ComboBox
        {
            Name = "ddpeople",
            Width = 200,
            PlaceholderText = "?",
            VerticalAlignment = VerticalAlignment.Center,
            // A member choice ends with blanks and its position in the users; only the name shows.
            ItemTemplate = new FuncDataTemplate<string>((text, _) => new TextBlock { Text = teamlist.NameOfChoice(text) }),
        };
        ddpeople.SelectionChanged += (_, _) => onuserselect();
        ddmode = Choice("ddmode", 190);
        foreach (var m in modechoices) ddmode.Items.Add(m);
        ddmode.SelectionChanged += (_, _) =>
        {
            if (ddmode.SelectedIndex < 0) return;
            _mode = ddmode.SelectedIndex;
            refresh();
        };
        ifvalue = Field("ifvalue", 70);
        Core.Shell.DecimalInputNormalizer.Attach(ifvalue);
        // The text property itself, not TextChanged: that one is raised later, after a publication
        // has ended, and would count the row's own filling as a change.
        ifvalue.PropertyChanged += (_, e) =>
        {
            if (e.Property == TextBox.TextProperty) onchange();
        };
        ddfunction = new ComboBox { Name = "ddfunction", Width = 150, VerticalAlignment = VerticalAlignment.Center };
        ddfunction.SelectionChanged += (_, _) => onchange();
        tgok = new ToggleSwitch { Name = "tgok", OnContent = "Confirmé", OffContent = "Non confirmé", VerticalAlignment = VerticalAlignment.Center };
        tgok.IsCheckedChanged += (_, _) => onchange();
        Lay("teamrow", ddpeople, ddmode, ifvalue, ddfunction, tgok);
    }

    /// <summary>The member's position in the client's users, -1 while none was found.</summary>
    public int userpos = -1;

    /// <summary>The user id of the entry the row was built from.</summary>
    public int userid;

    public ComboBox ddpeople { get; }

    /// <summary>The user id behind each member choice, index for index.</summary>
    public List<int> peopleids { get; } = new();

    public ComboBox ddmode { get; }

    public TextBox ifvalue { get; }

    public ComboBox ddfunction { get; }

    public ToggleSwitch tgok { get; }

    public teamlist tlist { get; }

    /// <summary>The pay mode collected: the choice, or the index read when the list does not offer it.</summary>
    public int mode => _mode;

    /// <summary>Shows a stored pay value in the culture's decimal form; left as shown, it is written back as stored.</summary>
    public void SetValue(string stored)
    {
        _storedvalue = stored;
        _shownvalue = Core.Shell.DecimalInputNormalizer.Normalize(stored);
        ifvalue.Text = _shownvalue;
    }

    public void SetMode(int index)
    {
        _mode = index;
        ListEntries.Choose(ddmode, index);
    }

    /// <summary>After a change of the pay mode: modes 3 and 4 carry no value.</summary>
    public void refresh()
    {
        if (_mode is 3 or 4)
        {
            ifvalue.Text = "0";
            ifvalue.IsReadOnly = true;
        }
        else
        {
            ifvalue.IsReadOnly = false;
        }
        tlist.RowChanged();
    }

    /// <summary>After a change of the value, the role or the confirmed toggle.</summary>
    public void onchange() => tlist.RowChanged();

    /// <summary>After a change of the member.</summary>
    public void onuserselect()
    {
        tlist.onuserselect(this);
        // The member is part of the row's entry: adding or deleting another row must keep it.
        tlist.RowChanged();
    }

    /// <summary>The row as a team entry of five fields.</summary>
    public override string Collect()
    {
        var i = ddpeople.SelectedIndex;
        var id = i >= 0 && i < peopleids.Count ? peopleids[i] : userid;
        var role = ddfunction.SelectedIndex >= 0 ? ddfunction.SelectedItem as string ?? "" : "";
        return id.ToString(CultureInfo.InvariantCulture) + ":" +
               _mode.ToString(CultureInfo.InvariantCulture) + ":" +
               Value() + ":" +
               role + ":" +
               (tgok.IsChecked == true ? "1" : "0");
    }

    // Values are written with a point; one stored with a comma (typed on an older client) and
    // left alone keeps its text, so that opening the editor changes nothing stored.
    private string Value()
    {
        var shown = ListEntries.Clean(ifvalue.Text);
        return _storedvalue is not null && shown == _shownvalue ? _storedvalue : shown.Replace(',', '.');
    }
}

using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The rights editor of the user form: fourteen toggles read from a rights string and written
/// back into one. The reservation and show rights are levels: only the highest level that is on
/// is written, and every lower level shows as on. Words that no toggle reads ("SACEM",
/// "SCANALLOWNERS", "ADMIN" or any other) are kept as they were: this editor can neither give
/// them nor take them away.
/// </summary>
public sealed class status : StackPanel
{
    public const int count = 14;

    // What turns each toggle on, by toggle number.
    private static readonly string[][] readers =
    [
        ["ALL"],
        ["ALL", "RRESA", "ARESA", "SRESA", "XRESA"],
        ["ALL", "SRESA", "XRESA"],
        ["ALL", "ARESA", "SRESA", "XRESA"],
        ["ALL", "XRESA"],
        ["ALL", "ASHOW", "XSHOW"],
        ["ALL", "XSHOW"],
        ["ALL", "STATS"],
        ["ALL", "STATS2"],
        ["ACTOR"],
        ["REGIS"],
        ["AUTHOR"],
        ["DIRECTOR"],
        ["CASHIER"],
    ];

    private static readonly string[] captions =
    [
        "Tous les droits",
        "Réservations niveau 1 : impression et paiement",
        "Réservations niveau 3 : ajout, modification, suppression",
        "Réservations niveau 2 : ajout, modification, suppression",
        "Réservations niveau 4 : tout, remboursements compris",
        "Spectacles niveau 1 : ajout, modification, copie",
        "Spectacles niveau 2 : tout, suppression comprise",
        "Statistiques",
        "États et outils",
        "Comédien",
        "Régisseur",
        "Auteur",
        "Metteur en scène",
        "Caissier",
    ];

    // Toggles 9 to 13 write their word whatever toggle 0 says.
    private static readonly string[] roles = ["ACTOR", "REGIS", "AUTHOR", "DIRECTOR", "CASHIER"];

    private static readonly HashSet<string> readwords = readers.SelectMany(w => w).ToHashSet(StringComparer.Ordinal);

    public status()
    {
        Name = "status";
        Spacing = Tokens.Hair;
        Children.Add(new TextBlock { Text = "Droits", FontSize = Tokens.HeadingSize, Margin = new Thickness(0, 0, 0, Tokens.Snug) });
        toggles = new CheckBox[count];
        for (var i = 0; i < count; i++)
        {
            toggles[i] = new CheckBox { Name = "righttoggle" + i, Content = captions[i], VerticalAlignment = VerticalAlignment.Center };
            // The roles stand apart from the rights that "ALL" covers.
            if (i == 9) toggles[i].Margin = new Thickness(0, Tokens.Loose, 0, 0);
            Children.Add(toggles[i]);
        }
    }

    /// <summary>The rights string last given to <see cref="refresh"/>.</summary>
    public string saves = "";

    /// <summary>The toggles, numbered as the rights table numbers them.</summary>
    public CheckBox[] toggles { get; }

    public bool this[int toggle]
    {
        get => toggles[toggle].IsChecked == true;
        set => toggles[toggle].IsChecked = value;
    }

    /// <summary>Shows the rights: each toggle is on when the string holds one of its words.</summary>
    public void refresh(string? s)
    {
        saves = s ?? "";
        for (var i = 0; i < count; i++) this[i] = vcloud.checkstatus(s, readers[i]);
    }

    /// <summary>The rights string of the toggles, followed by the words no toggle reads.</summary>
    public string getui()
    {
        var words = new List<string>();
        if (this[0])
        {
            words.Add("ALL");
        }
        else
        {
            if (this[4]) words.Add("XRESA");
            else if (this[2]) words.Add("SRESA");
            else if (this[3]) words.Add("ARESA");
            else if (this[1]) words.Add("RRESA");
            if (this[6]) words.Add("XSHOW");
            else if (this[5]) words.Add("ASHOW");
            if (this[7]) words.Add("STATS");
            if (this[8]) words.Add("STATS2");
        }
        for (var i = 0; i < roles.Length; i++)
            if (this[9 + i]) words.Add(roles[i]);
        words.AddRange(Unread(saves));
        return string.Join(';', words);
    }

    /// <summary>The words of a rights string that no toggle reads, in their order, once each.</summary>
    public static IEnumerable<string> Unread(string? s)
    {
        if (string.IsNullOrEmpty(s)) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in s.Split(';'))
            if (w.Length > 0 && !readwords.Contains(w) && seen.Add(w)) yield return w;
    }
}

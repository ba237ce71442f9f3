using Avalonia.Input;
using Avalonia.Interactivity;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The ";"-separated lists the show record keeps in text fields (tariffs, VAT rates, categories,
/// team), as the row editors read and write them.
/// </summary>
internal static class ListEntries
{
    /// <summary>The entries of a list text; the empty text is a list without entries.</summary>
    public static List<string> Split(string? list) =>
        string.IsNullOrEmpty(list) ? new List<string>() : new List<string>(list.Split(';'));

    public static string Join(IEnumerable<string> entries) => string.Join(";", entries);

    /// <summary>
    /// The list with each row's entry written at the index the row was built from. Entries that
    /// got no row keep their place, so the rows' indexes stay right for a later delete.
    /// </summary>
    public static string WithRows(string? list, IEnumerable<(int pos, string entry)> rows)
    {
        var entries = Split(list);
        foreach (var (pos, entry) in rows)
            if (pos >= 0 && pos < entries.Count) entries[pos] = entry;
        return Join(entries);
    }

    /// <summary>
    /// The formats have no escape: a ":" or ";" in a field would split its entry and move every
    /// later field or entry, so the editors never let one through.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf(':') < 0 && text.IndexOf(';') < 0) return text;
        return text.Replace(":", "").Replace(";", "");
    }

    /// <summary>Typed separators are dropped as they are typed; pasted ones at collection.</summary>
    public static void KeepSeparatorsOut(TextBox field) =>
        field.AddHandler(InputElement.TextInputEvent, (_, e) =>
        {
            if (e.Text is not { } t || (t.IndexOf(':') < 0 && t.IndexOf(';') < 0)) return;
            e.Text = Clean(t);
            if (e.Text.Length == 0) e.Handled = true;
        }, RoutingStrategies.Tunnel);

    /// <summary>
    /// Sets a dropdown to a choice read from a list. An index the dropdown does not offer selects
    /// nothing (shown as "?"); the row keeps the index it read and writes it back unchanged.
    /// </summary>
    public static void Choose(ComboBox dropdown, int index)
    {
        dropdown.PlaceholderText = "?";
        dropdown.SelectedIndex = index >= 0 && index < dropdown.ItemCount ? index : -1;
    }
}

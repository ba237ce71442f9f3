namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// An entry of the show dropdown, its text made once: a show (its id and its position in the
/// client's shows) or the caption (id 0). Equal entries are the same entry to a reload.
/// </summary>
public sealed record ShowEntry(int showid, int pos, string text)
{
    public static readonly ShowEntry caption = new(0, -1, mainresrvations.showplaceholder);

    public override string ToString() => text;
}

using System.Security.Cryptography;
using System.Text;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// A cash-journal entry as ADDJ wrote it. Each entry's check sums chain it to the entry before
/// it (per owner), so a changed or removed entry shows up as a mismatch on the next read.
/// </summary>
public sealed class VenueJournalEntry
{
    public int id;
    public int owner = 1;
    public int user;
    public DateTime timestamp;
    public string ht = "";
    public string ttva = "";
    public string tva = "";
    public string ttc = "";
    public string _ref = "";
    public string mp = "";
    public string spectacle = "";
    public string unic = "";
    public string reason = "";

    /// <summary>The check sums stored when the entry was written.</summary>
    public string md5 = "";
    public string md5bis = "";

    /// <summary>GETTRANSACTIONS record: 15 fields, with the sums recomputed now against the entry before.</summary>
    public void Write(PayloadWriter w, VenueJournalEntry? previous)
    {
        var (c1, c2) = Sums(previous);
        w.Record().Field(id).Field(timestamp).Field(md5).Field(md5bis).Field(ht).Field(ttva).Field(tva).Field(ttc)
            .Field(_ref).Field(mp).Field(spectacle).Field(unic).Field(reason).Field(c1).Field(c2);
    }

    /// <summary>Stores the sums of the entry as it stands now.</summary>
    public void Seal(VenueJournalEntry? previous) => (md5, md5bis) = Sums(previous);

    private (string, string) Sums(VenueJournalEntry? previous)
    {
        var body = string.Join("\u0002", id, FieldWriter.Date(timestamp), owner, user, ht, ttva, tva, ttc, _ref, mp, spectacle, unic, reason);
        var first = Hex(MD5.HashData(Encoding.UTF8.GetBytes((previous?.md5 ?? "") + "\u0001" + body)));
        var second = Hex(MD5.HashData(Encoding.UTF8.GetBytes(body + "\u0001" + (previous?.md5bis ?? ""))));
        return (first, second);
    }

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);
}

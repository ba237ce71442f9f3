/*
 * Answers the cash words: journal entries, payment methods and cash moves listed for one owner,
 * and new entries added to the journal. An owner's entries form a chain in list order, where each
 * entry is sealed on adding and recomputed on reading against the one before it. Other owners'
 * entries may lie between them in the shared list, so the predecessor is always looked up by
 * owner. Handlers run under the venue's lock through Execute; only ADDJ changes data and raises
 * the counter.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// The cash journal, payment methods and the cash follow-up.
public sealed partial class Venue
{
    private void RegisterCash()
    {
        On("GETTRANSACTIONS", GetTransactions);
        On("ADDJ", AddJournal);
        On("GETPM", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.pms.Where(p => p.owner == owner), (w, p) => p.Write(w));
        });
        On("GETSC", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.cashmoves.Where(c => c.owner == owner), (w, c) => c.Write(w));
        });
    }

    // GETTRANSACTIONS*owner, or GETTRANSACTIONS*owner*start*end with either bound empty for
    // open. Each entry's sums are recomputed against the entry before it in the whole journal.
    private string GetTransactions(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        DateTime? start = null, end = null;
        if (a.Count >= 3)
        {
            start = Bound(a.Text(1));
            end = Bound(a.Text(2));
        }
        var w = new PayloadWriter();
        VenueJournalEntry? previous = null;
        foreach (var e in _data.journal.Where(j => j.owner == owner))
        {
            if ((start is null || e.timestamp >= start) && (end is null || e.timestamp <= end)) e.Write(w, previous);
            // Moves on even when the entry falls outside the bounds. With entries on the 1st, 2nd
            // and 3rd and a start on the 2nd, the entry of the 2nd is still written against that
            // of the 1st, not against null.
            previous = e;
        }
        return ok + w;
    }

    /// <summary>
    /// Blank means open and gives null; a date that cannot be read is refused, so it never passes
    /// for an open bound.
    /// </summary>
    private static DateTime? Bound(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!FieldReader.TryReadDate(text, out var d)) throw new VenueRefusal("date illisible « " + text + " »");
        return d;
    }

    // ADDJ*temp*owner*unic*user*ht*ttva*tva*ttc*reference*mp*spectacle*reason → the entry's id.
    private string AddJournal(VenueArgs a)
    {
        a.Int(0, "temp");
        var owner = Owner(a.Int(1, "propriétaire")).id;
        a.Require(12);
        var e = new VenueJournalEntry
        {
            id = NextId(_data.journal, j => j.id),
            owner = owner,
            unic = a.Text(2),
            user = a.Int(3, "utilisateur"),
            timestamp = now,
            ht = a.Text(4),
            ttva = a.Text(5),
            tva = a.Text(6),
            ttc = a.Text(7),
            _ref = VenueFields.Unquote(a.Text(8)),
            mp = a.Text(9),
            spectacle = VenueFields.Unquote(a.Text(10)),
            reason = VenueFields.Unquote(a.Rest(11)),
        };
        // Sealing comes before Add, otherwise LastOrDefault would find the new entry as its own
        // predecessor. The owner's first entry is sealed against null.
        e.Seal(_data.journal.LastOrDefault(j => j.owner == owner));
        _data.journal.Add(e);
        Changed(owner);
        return ok + FieldWriter.Int(e.id);
    }
}

/*
 * Turns reply payloads into the cached v_journaux, v_pms and v_suivicaisses lists. Each parser
 * stores a new list in its field, then has ReadRecords fill it. No visibility filter applies here,
 * so each record with enough fields is kept.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// Fewest fields a record needs, one more than the highest index its builder reads: indexes 0
    /// to 14 give 15, and a 14-field journal entry is dropped.
    /// </summary>
    private const int JournalFields = 15;
    private const int PmFields = 5;
    private const int SuiviCaisseFields = 3;

    public int parsejournaux(string r)
    {
        var list = v_journaux = new List<v_journal>();
        ReadRecords(r, list, JournalFields, BuildJournal);
        return 0;
    }

    /// <summary>
    /// Shared with readjournal, so an index changed here also changes what a read-back sees.
    /// </summary>
    private static v_journal BuildJournal(Kestrivalon.Wire.Fields.WireRecord f) => new()
    {
        id = f.Text(0),
        timestamp = f.Date(1),
        md5 = f.Text(2),
        md5bis = f.Text(3),
        ht = f.Text(4),
        ttva = f.Text(5),
        tva = f.Text(6),
        ttc = f.Text(7),
        _ref = f.Text(8),
        mp = f.Text(9),
        spectacle = f.Text(10),
        unic = f.Text(11),
        reason = f.Text(12),
        computedmd5 = f.Text(13),
        computedmd5bis = f.Text(14),
    };

    public int parsepms(string r)
    {
        var list = v_pms = new List<v_pm>();
        ReadRecords(r, list, PmFields, static f => new v_pm
        {
            id = f.Int(0),
            title = f.Text(1),
            col = f.Colour(2),
            fixedvalue = f.Decimal(3),
            deleted = f.Int(4),
        });
        return 0;
    }

    public int parsesc(string r)
    {
        var list = v_suivicaisses = new List<v_suivicaisse>();
        ReadRecords(r, list, SuiviCaisseFields, static f => new v_suivicaisse
        {
            id = f.Int(0),
            dt = f.Date(1),
            mouvement = f.Decimal(2),
        });
        return 0;
    }
}

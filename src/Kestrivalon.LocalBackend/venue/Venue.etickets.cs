using Kestrivalon.LocalBackend.Etickets;

namespace Kestrivalon.LocalBackend.Venues;

public sealed partial class Venue
{
    /// <summary>Puts the venue's e-tickets in the gateway's table; gives how many.</summary>
    public int SeedEtickets(EticketTable table)
    {
        var rows = Read(d => d.etickets.Select(e => e.Row()).ToArray());
        foreach (var row in rows) table.Insert(row);
        return rows.Length;
    }
}

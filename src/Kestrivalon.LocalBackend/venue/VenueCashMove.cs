/*
 * Holds one dated amount for an owner and writes it as id, date and amount, leaving the owner out.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A cash follow-up entry.</summary>
public sealed class VenueCashMove
{
    public int id;
    public int owner = 1;
    public DateTime dt;
    public double mouvement;

    /// <summary>GETSC record: 3 fields.</summary>
    public void Write(PayloadWriter w) => w.Record().Field(id).Field(dt).Field(mouvement);
}

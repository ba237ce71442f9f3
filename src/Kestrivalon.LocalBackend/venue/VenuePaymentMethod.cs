using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

public sealed class VenuePaymentMethod
{
    public int id;
    public int owner = 1;
    public string title = "";

    /// <summary>Button colour, six hexadecimal digits, red first.</summary>
    public string col = "000000";

    /// <summary>Unit value of a method that pays in fixed units, 0 for any amount.</summary>
    public double fixedvalue;

    public int deleted;

    /// <summary>GETPM record: 5 fields.</summary>
    public void Write(PayloadWriter w) => w.Record().Field(id).Field(title).Field(col).Field(fixedvalue).Field(deleted);
}

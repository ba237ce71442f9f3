using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One entry of a show's <c>prices</c>: name, price, type (capacity category), VAT index,
/// capacity and colour, separated by ":". Entries may come short; each reader says how many
/// fields it needs.
/// </summary>
public readonly struct ShowTariff
{
    private readonly string[] _fields;

    public ShowTariff(string entry) => _fields = entry.Split(':');

    public int fieldcount => _fields.Length;

    public string Field(int k) => k >= 0 && k < _fields.Length ? _fields[k] : "";

    public string name => Field(0);

    /// <summary>The price as written (a point, or a comma from older writers).</summary>
    public string pricetext => Field(1);

    /// <summary>The price in euros; 0 when it does not read.</summary>
    public decimal price => Money.Read(Field(1));

    /// <summary>The capacity category the tickets count against (0 seat, 1 meal, 2 drink); 0 when unreadable.</summary>
    public int type => FieldReader.ReadInt(Field(2));

    /// <summary>Index into the show's VAT list; -1 when absent or unreadable.</summary>
    public int vatindex => FieldReader.TryReadInt(Field(3), out var v) ? v : -1;
}

using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>Reading a show's tariff list and VAT list, the way every ticket reader does it.</summary>
public static class ShowTariffs
{
    /// <summary>The tariffs of a <c>prices</c> text, by index; an empty text has none.</summary>
    public static ShowTariff[] Parse(string? prices)
    {
        var slots = SlotList.Parse(prices).Slots;
        var tariffs = new ShowTariff[slots.Count];
        for (var i = 0; i < slots.Count; i++) tariffs[i] = new ShowTariff(slots[i]);
        return tariffs;
    }

    /// <summary>The VAT rates of a <c>tva</c> text in percent; an unreadable rate reads as 0.</summary>
    public static decimal[] Rates(string? tva) =>
        SlotList.Parse(tva).Slots.Select(r => Money.Read(r)).ToArray();

    /// <summary>
    /// The tariff of a ticket: its <c>types</c> slot read as an index of <paramref name="tariffs"/>;
    /// -1 when the slot does not read or names no tariff (every reader skips such a ticket).
    /// </summary>
    public static int TariffOf(string? types, int slot, ShowTariff[] tariffs)
    {
        var t = SlotList.SlotOf(types, slot);
        return Wire.Fields.FieldReader.TryReadInt(t, out var k) && k >= 0 && k < tariffs.Length ? k : -1;
    }

    /// <summary>The VAT rate in percent of a tariff of the show: the rate at its VAT index, 0 when outside the list.</summary>
    public static decimal VatRateOf(vcloud.v_show show, int tariff)
    {
        var tariffs = Parse(show.prices);
        if (tariff < 0 || tariff >= tariffs.Length) return 0m;
        var rates = Rates(show.tva);
        var k = tariffs[tariff].vatindex;
        return k >= 0 && k < rates.Length ? rates[k] : 0m;
    }
}

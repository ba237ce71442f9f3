namespace Kestrivalon.BoxOffice.Payment;

/// <summary>The part of an amount at one VAT rate: the sum with VAT, and before rounding the amount without VAT and the VAT.</summary>
public readonly record struct VatShare(decimal rate, decimal sum, decimal ht, decimal tva);

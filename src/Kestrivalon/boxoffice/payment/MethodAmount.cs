namespace Kestrivalon.BoxOffice.Payment;

/// <summary>An amount entered for one payment method (<c>vcloud.v_pm</c> id and title).</summary>
public readonly record struct MethodAmount(int pmid, string title, decimal amount);

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// What became of marking one prepaid place used: <see cref="result"/> 0 marked, -1 not marked
/// as far as the table shows (the gateway failed, or its reply was lost and the read-back found
/// no mark), -2 the place's status does not read, -4 used elsewhere first. <see cref="detail"/>
/// holds the reason of a -1 and the first use's date of a -4.
/// </summary>
public readonly record struct PrepaidMark(int result, string detail)
{
    /// <summary>Another try may mark it: the table holds no mark on it.</summary>
    public bool retry => result == -1;

    /// <summary>The place's state in French, as the payment panel lists it.</summary>
    public string text => result switch
    {
        0 => "marqué utilisé",
        -2 => "non marqué (statut illisible)",
        -4 => "déjà utilisé" + (detail.Length > 0 ? " le " + detail : "") + ", première utilisation gardée",
        _ => detail.Length > 0 ? "non marqué (" + detail + ")" : "non marqué",
    };
}

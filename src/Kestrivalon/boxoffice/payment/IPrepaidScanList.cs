namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// What the payment panel needs of the reservation editor's prepaid e-ticket scan panel: the
/// places scanned, in scanning order, which the payment takes as a locked payment method and then
/// marks used. The scan panel implements it over its own list of entries.
/// </summary>
public interface IPrepaidScanList
{
    IReadOnlyList<PrepaidPlace> etickets { get; }

    /// <summary>
    /// Marks place <paramref name="index"/> of the list used in the e-ticket table, step by step
    /// while frames go on, and hands <paramref name="done"/> the result: 0 done, -1 the gateway
    /// did not answer or answered an error, -2 the place's status does not read. After a success
    /// the other places of the same e-ticket in the list take over its status, so that marking
    /// them next keeps this mark.
    /// </summary>
    System.Collections.IEnumerator marketicktasused(int index, Action<int> done);

    /// <summary>Empties the list.</summary>
    void onclean();
}

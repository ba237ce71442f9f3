namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// What the payment panel needs of the reservation editor's prepaid e-ticket scan panel: the
/// places scanned, in scanning order, which the payment takes as a locked payment method, checks
/// again right before it starts, and marks used once it is stored. The scan panel implements it
/// over its own list of entries and the e-ticket table.
/// </summary>
public interface IPrepaidScanList
{
    IReadOnlyList<PrepaidPlace> etickets { get; }

    /// <summary>
    /// Reads the places' rows again, step by step while frames go on, and hands
    /// <paramref name="done"/> null when none of them has been used or cancelled since its scan,
    /// else the French reason to take no payment (the place and its first use, or the failed read).
    /// </summary>
    System.Collections.IEnumerator checkfree(IReadOnlyList<PrepaidPlace> places, Action<string?> done);

    /// <summary>
    /// Marks one place used in the e-ticket table, step by step, on its row as it stands then: a
    /// place already used keeps its first use. A reply lost or unreadable is read back before
    /// <paramref name="done"/> hears the outcome; trying the same place again is safe.
    /// </summary>
    System.Collections.IEnumerator marketicktasused(PrepaidPlace place, Action<PrepaidMark> done);

    /// <summary>Empties the list.</summary>
    void onclean();
}

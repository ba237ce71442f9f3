namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One of a reservation's per-ticket lists (<c>types</c>, <c>printed</c>, <c>refunded</c>,
/// <c>scanned</c>): slots separated by ";", slot i describing ticket i. An empty text holds no
/// slot at all (a plain split would give one empty slot, and an empty <c>printed</c> would then
/// read as one printed ticket). A slot beyond the end reads as empty.
/// </summary>
public sealed class SlotList
{
    public const char Separator = ';';

    private readonly List<string> _slots;

    private SlotList(List<string> slots) => _slots = slots;

    public static SlotList Parse(string? text) =>
        new(string.IsNullOrEmpty(text) ? new List<string>() : new List<string>(text.Split(Separator)));

    /// <summary>A list of <paramref name="count"/> copies of one slot value.</summary>
    public static SlotList Repeat(string value, int count) => new(Enumerable.Repeat(value, count).ToList());

    public static SlotList Of(IEnumerable<string> slots) => new(slots.ToList());

    /// <summary>Number of slots of a list text, without splitting it.</summary>
    public static int CountOf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var n = 1;
        foreach (var c in text)
            if (c == Separator) n++;
        return n;
    }

    /// <summary>Slot i of a list text, empty beyond its end.</summary>
    public static string SlotOf(string? text, int i) => TrySlotOf(text, i, out var slot) ? slot : "";

    /// <summary>Slot i of a list text; false beyond its end (an empty text holds no slot).</summary>
    public static bool TrySlotOf(string? text, int i, out string slot)
    {
        slot = "";
        if (string.IsNullOrEmpty(text) || i < 0) return false;
        var cursors = _cursors ??= new Cursor[CursorCount];
        var k = 0;
        var start = 0;
        var at = -1;
        for (var c = 0; c < cursors.Length; c++)
            if (ReferenceEquals(cursors[c].text, text) && cursors[c].slot <= i && cursors[c].slot >= k)
            {
                at = c;
                k = cursors[c].slot;
                start = cursors[c].start;
            }
        for (; k < i; k++)
        {
            start = text.IndexOf(Separator, start);
            if (start < 0) return false;
            start++;
        }
        if (at < 0)
        {
            at = _nextcursor;
            _nextcursor = (_nextcursor + 1) % CursorCount;
        }
        cursors[at] = new Cursor(text, i, start);
        var end = text.IndexOf(Separator, start);
        slot = end < 0 ? text[start..] : text[start..end];
        return true;
    }

    // Tickets are read slot by slot, slot i of types, printed, refunded and scanned in turn, by
    // many readers. Each list text read lately keeps where its last slot read began, so reading
    // slot i + 1 next starts there: a walk over n slots costs n, not n squared. Texts never
    // change, so a kept position stays right; a few are kept per thread.
    private const int CursorCount = 8;

    private readonly record struct Cursor(string? text, int slot, int start);

    [ThreadStatic]
    private static Cursor[]? _cursors;

    [ThreadStatic]
    private static int _nextcursor;

    public int Count => _slots.Count;

    /// <summary>Reads slot i (empty beyond the end); writing pads with empty slots first.</summary>
    public string this[int i]
    {
        get => i >= 0 && i < _slots.Count ? _slots[i] : "";
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(i);
            PadTo(i + 1);
            _slots[i] = value;
        }
    }

    public IReadOnlyList<string> Slots => _slots;

    /// <summary>Appends empty slots until the list holds <paramref name="count"/> slots.</summary>
    public SlotList PadTo(int count)
    {
        while (_slots.Count < count) _slots.Add("");
        return this;
    }

    public void Add(string slot) => _slots.Add(slot);

    public override string ToString() => string.Join(Separator, _slots);
}

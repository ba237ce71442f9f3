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
    public static string SlotOf(string? text, int i)
    {
        if (string.IsNullOrEmpty(text) || i < 0) return "";
        var start = 0;
        for (var k = 0; k < i; k++)
        {
            start = text.IndexOf(Separator, start);
            if (start < 0) return "";
            start++;
        }
        var end = text.IndexOf(Separator, start);
        return end < 0 ? text[start..] : text[start..end];
    }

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

namespace Kestrivalon.Wire.Fields;

/// <summary>
/// The record texts of a payload, in order, empty pieces kept (an empty payload is one empty
/// record, a trailing separator one more). Walks the payload in place: no array, no copy.
/// </summary>
public ref struct WireRecords
{
    private ReadOnlySpan<char> _rest;
    private ReadOnlySpan<char> _current;
    private bool _done;

    public WireRecords(ReadOnlySpan<char> payload)
    {
        _rest = payload;
        _current = default;
        _done = false;
    }

    public readonly WireRecords GetEnumerator() => this;

    public readonly ReadOnlySpan<char> Current => _current;

    public bool MoveNext()
    {
        if (_done) return false;
        var i = _rest.IndexOf(WireSeparators.Record);
        if (i < 0)
        {
            _current = _rest;
            _rest = default;
            _done = true;
        }
        else
        {
            _current = _rest[..i];
            _rest = _rest[(i + 1)..];
        }
        return true;
    }
}

namespace Kestrivalon.Wire.Fields;

/// <summary>
/// The fields of one record text, found in place. The caller lends the buffer of field bounds
/// (usually on the stack); when the record has more fields than the buffer holds, the last slot
/// takes the rest of the record, so a buffer one longer than the highest position read keeps
/// every read field exact and <see cref="Count"/> still tells a short record from a full one.
/// </summary>
public readonly ref struct WireRecord
{
    private readonly ReadOnlySpan<char> _text;
    private readonly ReadOnlySpan<Range> _fields;

    public WireRecord(ReadOnlySpan<char> text, Span<Range> buffer)
    {
        if (buffer.IsEmpty) throw new ArgumentException("The field buffer is empty.", nameof(buffer));
        var n = 0;
        var start = 0;
        while (n < buffer.Length - 1)
        {
            var i = text[start..].IndexOf(WireSeparators.Field);
            if (i < 0) break;
            buffer[n++] = new Range(start, start + i);
            start += i + 1;
        }
        buffer[n++] = new Range(start, text.Length);
        _text = text;
        _fields = buffer[..n];
    }

    /// <summary>Number of fields, at most the buffer's length.</summary>
    public int Count => _fields.Length;

    public ReadOnlySpan<char> this[int i] => _text[_fields[i]];

    /// <summary>The field as it came: nothing trimmed or unescaped.</summary>
    public string Text(int i)
    {
        var s = this[i];
        return s.IsEmpty ? string.Empty : new string(s);
    }

    public int Int(int i) => FieldReader.ReadInt(this[i]);

    public double Decimal(int i) => FieldReader.ReadDecimal(this[i]);

    public DateTime Date(int i) => FieldReader.ReadDate(this[i]);

    public DateTime? OptionalDate(int i) => FieldReader.ReadOptionalDate(this[i]);

    public RgbaColour Colour(int i) => FieldReader.ReadColour(this[i]);
}

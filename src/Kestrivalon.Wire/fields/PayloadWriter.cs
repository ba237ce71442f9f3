using System.Text;

namespace Kestrivalon.Wire.Fields;

/// <summary>
/// Builds a list payload record by record, with the same separators and value forms the
/// parsers read. Must change together with <see cref="WireRecords"/> and <see cref="WireRecord"/>.
/// </summary>
public sealed class PayloadWriter
{
    private readonly StringBuilder _text;
    private bool _anyRecord;
    private bool _inRecord;
    private bool _anyField;

    public PayloadWriter(int capacity = 256) => _text = new StringBuilder(capacity);

    /// <summary>Starts the next record; the first field written also starts one.</summary>
    public PayloadWriter Record()
    {
        if (_anyRecord) _text.Append(WireSeparators.Record);
        _anyRecord = true;
        _inRecord = true;
        _anyField = false;
        return this;
    }

    /// <summary>A text field as it is; a separator inside it would split the record.</summary>
    public PayloadWriter Field(string? text)
    {
        if (!_inRecord) Record();
        if (_anyField) _text.Append(WireSeparators.Field);
        _anyField = true;
        _text.Append(text);
        return this;
    }

    public PayloadWriter Field(int value) => Field(FieldWriter.Int(value));

    public PayloadWriter Field(double value) => Field(FieldWriter.Decimal(value));

    public PayloadWriter Field(DateTime value) => Field(FieldWriter.Date(value));

    /// <summary>An absent date goes as an empty field.</summary>
    public PayloadWriter Field(DateTime? value) => Field(value is { } v ? FieldWriter.Date(v) : string.Empty);

    public PayloadWriter Field(RgbaColour value) => Field(FieldWriter.Colour(value));

    public override string ToString() => _text.ToString();
}

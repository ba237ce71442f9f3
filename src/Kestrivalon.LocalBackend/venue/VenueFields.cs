using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>The fields of a record argument, read the way the client writes them.</summary>
public sealed class VenueFields
{
    private readonly string _word;
    private readonly string[] _f;

    public VenueFields(string word, string[] fields, int expected)
    {
        if (fields.Length < expected)
            throw new VenueRefusal($"{word} : enregistrement incomplet ({fields.Length} champs, {expected} attendus)");
        _word = word;
        _f = fields;
    }

    public string Text(int i) => _f[i];

    /// <summary>A free text the client sent with its quotes doubled.</summary>
    public string Quoted(int i) => Unquote(_f[i]);

    public int Int(int i)
    {
        if (!FieldReader.TryReadInt(_f[i], out var v)) throw new VenueRefusal($"{_word} : champ {i} illisible « {_f[i]} »");
        return v;
    }

    public double Decimal(int i)
    {
        if (string.IsNullOrWhiteSpace(_f[i])) return 0;
        if (!FieldReader.TryReadDecimal(_f[i], out var v)) throw new VenueRefusal($"{_word} : champ {i} illisible « {_f[i]} »");
        return v;
    }

    public DateTime Date(int i)
    {
        if (!FieldReader.TryReadDate(_f[i], out var v)) throw new VenueRefusal($"{_word} : date illisible « {_f[i]} »");
        return v;
    }

    /// <summary>Free texts travel with each "'" doubled; the store keeps them single.</summary>
    public static string Unquote(string s) => s.Replace("''", "'", StringComparison.Ordinal);
}

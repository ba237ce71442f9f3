using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// The "*"-separated arguments of one command. Only the texts that come last (or sit between
/// fixed arguments) may themselves hold a "*": they are joined back, so a comment with a star
/// arrives whole instead of shifting the arguments after it.
/// </summary>
public sealed class VenueArgs(string word, IReadOnlyList<string> args)
{
    public string word { get; } = word;

    public int Count => args.Count;

    public void Require(int count)
    {
        if (args.Count < count)
            throw new VenueRefusal($"{word} : {count} arguments attendus, {args.Count} reçus");
    }

    public string Text(int i)
    {
        Require(i + 1);
        return args[i];
    }

    public int Int(int i, string what)
    {
        var t = Text(i);
        if (!FieldReader.TryReadInt(t, out var v)) throw new VenueRefusal($"{word} : {what} illisible « {t} »");
        return v;
    }

    /// <summary>Argument i and everything after it, as one text.</summary>
    public string Rest(int i)
    {
        Require(i + 1);
        return string.Join("*", args.Skip(i));
    }

    /// <summary>Argument i up to the last <paramref name="trailing"/> ones, as one text.</summary>
    public string Middle(int i, int trailing)
    {
        Require(i + 1 + trailing);
        return string.Join("*", args.Skip(i).Take(args.Count - i - trailing));
    }

    /// <summary>The trailing argument counted from the end (0: the last).</summary>
    public int IntFromEnd(int k, string what)
    {
        Require(k + 1);
        var t = args[args.Count - 1 - k];
        if (!FieldReader.TryReadInt(t, out var v)) throw new VenueRefusal($"{word} : {what} illisible « {t} »");
        return v;
    }

    /// <summary>A record argument: its U+0001-separated fields, at least <paramref name="fields"/> of them.</summary>
    public VenueFields Record(string text, int fields) => new(word, text.Split(WireSeparators.Record), fields);
}

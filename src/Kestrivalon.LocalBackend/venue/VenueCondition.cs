/*
 * Turns a client's filter text into a predicate that can be run on many records. Parse cuts the
 * text into tokens, then a recursive-descent parser goes from Or through And and Not to Primary,
 * each level returning a closure built from the level below. Matches runs the finished closure
 * with a lookup that gives field values by name, and Compare decides how to read a literal from
 * the type of that value. Malformed text is refused while parsing, whereas a literal that does not
 * suit its field only makes the comparison null when a record is tested.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// A condition over record fields, in the small query language the clients write: "true",
/// "showid=12 or showid=14", "showid IN (1,2,3)", "date&gt;='2024-5-3 0:0:0' AND date&lt;='…'".
/// It is parsed here into a predicate and never handed to any engine, so a client's text can
/// select records but not change what the back-end does. AND binds tighter than OR; keywords
/// and field names ignore case.
/// </summary>
public sealed partial class VenueCondition
{
    private readonly Func<Func<string, object?>, bool> _test;

    private VenueCondition(Func<Func<string, object?>, bool> test) => _test = test;

    /// <summary>True for every record the condition selects; the lookup gives a field's value by name.</summary>
    public bool Matches(Func<string, object?> field) => _test(field);

    /// <summary>An empty condition selects nothing (a client with no show to ask about).</summary>
    public static VenueCondition Parse(string text)
    {
        // Blank text counts as empty too. Selecting every record takes an explicit "true".
        if (string.IsNullOrWhiteSpace(text)) return new VenueCondition(static _ => false);
        var p = new Parser(Tokenize(text ?? ""));
        var test = p.Or();
        // Without this check leftover tokens would be ignored: "showid=1 2" would pass as
        // "showid=1".
        p.Expect(TokenKind.End, "fin du filtre");
        return new VenueCondition(test);
    }

    private enum TokenKind { Word, Number, Text, Op, Open, Close, Comma, End }

    private readonly record struct Token(TokenKind kind, string text);

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '(') { tokens.Add(new(TokenKind.Open, "(")); i++; continue; }
            if (c == ')') { tokens.Add(new(TokenKind.Close, ")")); i++; continue; }
            if (c == ',') { tokens.Add(new(TokenKind.Comma, ",")); i++; continue; }
            if (c == '\'' || c == '"')
            {
                var quote = c;
                var sb = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= s.Length) throw new VenueRefusal("filtre illisible : texte non terminé");
                    if (s[i] == quote)
                    {
                        // A doubled quote stands for one quote inside the text, so 'l''heure'
                        // reads as l'heure; a single one ends it.
                        if (i + 1 < s.Length && s[i + 1] == quote) { sb.Append(quote); i += 2; continue; }
                        i++;
                        break;
                    }
                    sb.Append(s[i++]);
                }
                tokens.Add(new(TokenKind.Text, sb.ToString()));
                continue;
            }
            if ("=<>!".IndexOf(c) >= 0)
            {
                // Two-character operators are tried first, otherwise "<=" would become "<" and
                // "=", and the parser would find an operator where it wants a value.
                var two = i + 1 < s.Length ? s.Substring(i, 2) : "";
                if (two is "<=" or ">=" or "<>" or "!=" or "==") { tokens.Add(new(TokenKind.Op, two)); i += 2; continue; }
                if (c == '!') throw new VenueRefusal("filtre illisible près de « ! »");
                tokens.Add(new(TokenKind.Op, c.ToString()));
                i++;
                continue;
            }
            // A sign belongs to the number only when a digit follows it. Dates therefore need
            // quotes: a bare 2024-5-3 splits into 2024, -5 and -3, and the parser refuses what
            // follows 2024.
            if (char.IsDigit(c) || ((c == '-' || c == '+') && i + 1 < s.Length && char.IsDigit(s[i + 1])))
            {
                var start = i++;
                while (i < s.Length && (char.IsDigit(s[i]) || s[i] == '.')) i++;
                tokens.Add(new(TokenKind.Number, s[start..i]));
                continue;
            }
            if (char.IsLetter(c) || c == '_')
            {
                var start = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_')) i++;
                tokens.Add(new(TokenKind.Word, s[start..i]));
                continue;
            }
            throw new VenueRefusal("filtre illisible près de « " + c + " »");
        }
        // The closing End token lets Peek read without a bounds check, since nothing steps past it
        // but the last Expect in Parse.
        tokens.Add(new(TokenKind.End, ""));
        return tokens;
    }

    private sealed class Parser(List<Token> tokens)
    {
        private int _at;

        private Token Peek => tokens[_at];

        private bool IsWord(string w) => Peek.kind == TokenKind.Word && string.Equals(Peek.text, w, StringComparison.OrdinalIgnoreCase);

        public void Expect(TokenKind kind, string what)
        {
            if (Peek.kind != kind) throw new VenueRefusal("filtre illisible : " + what + " attendu");
            _at++;
        }

        /// <summary>
        /// Each operand is a whole And chain, so "a=1 or b=2 and c=3" groups as a=1 or (b=2 and
        /// c=3).
        /// </summary>
        public Func<Func<string, object?>, bool> Or()
        {
            var left = And();
            while (IsWord("or"))
            {
                _at++;
                // The closure needs its own copy: capturing left, which is reassigned on the next
                // line but one, would make the predicate call itself without end.
                var l = left;
                var r = And();
                left = f => l(f) || r(f);
            }
            return left;
        }

        private Func<Func<string, object?>, bool> And()
        {
            var left = Not();
            while (IsWord("and"))
            {
                _at++;
                var l = left;
                var r = Not();
                left = f => l(f) && r(f);
            }
            return left;
        }

        /// <summary>
        /// Negates only the next primary, so "not a=1 and b=2" means (not a=1) and b=2. The
        /// recursion accepts repeated "not".
        /// </summary>
        private Func<Func<string, object?>, bool> Not()
        {
            if (IsWord("not"))
            {
                _at++;
                var inner = Not();
                return f => !inner(f);
            }
            return Primary();
        }

        private Func<Func<string, object?>, bool> Primary()
        {
            if (IsWord("true")) { _at++; return static _ => true; }
            if (IsWord("false")) { _at++; return static _ => false; }
            if (Peek.kind == TokenKind.Open)
            {
                _at++;
                var inner = Or();
                Expect(TokenKind.Close, "« ) »");
                return inner;
            }
            if (Peek.kind != TokenKind.Word) throw new VenueRefusal("filtre illisible : nom de champ attendu");
            // Names are lowered here, so the lookup passed to Matches receives lower-case names
            // whatever the client typed.
            var name = tokens[_at++].text.ToLowerInvariant();
            var negate = false;
            if (IsWord("not")) { _at++; negate = true; }
            if (IsWord("in"))
            {
                _at++;
                Expect(TokenKind.Open, "« ( »");
                // The first value is compulsory, so "in ()" is refused.
                var values = new List<string> { Value() };
                while (Peek.kind == TokenKind.Comma) { _at++; values.Add(Value()); }
                Expect(TokenKind.Close, "« ) »");
                return f =>
                {
                    var v = f(name);
                    // The inequality flips the result for NOT IN. A value that cannot be compared
                    // equals nothing in the list, so IN rejects it and NOT IN selects it.
                    return values.Any(x => Compare(v, x) == 0) != negate;
                };
            }
            if (negate || Peek.kind != TokenKind.Op) throw new VenueRefusal("filtre illisible : opérateur attendu après " + name);
            var op = tokens[_at++].text;
            var literal = Value();
            // A null comparison makes each of these tests false. "<>" needs the explicit int check
            // for that, because null != 0 is true in C#.
            return op switch
            {
                "=" or "==" => f => Compare(f(name), literal) == 0,
                "<>" or "!=" => f => Compare(f(name), literal) is int c && c != 0,
                "<" => f => Compare(f(name), literal) < 0,
                ">" => f => Compare(f(name), literal) > 0,
                "<=" => f => Compare(f(name), literal) <= 0,
                _ => f => Compare(f(name), literal) >= 0,
            };
        }

        /// <summary>
        /// The token kind is dropped, so a bare word works as text and '12' in quotes still matches
        /// a numeric field.
        /// </summary>
        private string Value()
        {
            var t = Peek;
            if (t.kind is TokenKind.Number or TokenKind.Text or TokenKind.Word)
            {
                _at++;
                return t.text;
            }
            throw new VenueRefusal("filtre illisible : valeur attendue");
        }
    }

    /// <summary>The order of a field's value against a literal; null when they cannot be compared.</summary>
    private static int? Compare(object? value, string literal)
    {
        // The field's type, not the literal's form, picks the order: 10 is above 9 for an int
        // field, but "10" comes before "9" for a string field.
        switch (value)
        {
            case int i:
                return double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out var di) ? ((double)i).CompareTo(di) : null;
            case double d:
                return double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out var dd) ? d.CompareTo(dd) : null;
            case DateTime t:
                return ReadDate(literal) is { } lt ? t.CompareTo(lt) : null;
            case string s:
                return string.Compare(s, literal, StringComparison.OrdinalIgnoreCase);
            default:
                return null;
        }
    }

    /// <summary>
    /// Accepts year first or day first, so 2024-5-3 and 3/5/2024 are the same day. The time is
    /// optional, and so are its seconds.
    /// </summary>
    [GeneratedRegex(@"^(?:(?<y>\d{4})[-/](?<mo>\d{1,2})[-/](?<d>\d{1,2})|(?<d>\d{1,2})/(?<mo>\d{1,2})/(?<y>\d{4}))(?:[ T](?<h>\d{1,2}):(?<mi>\d{1,2})(?::(?<s>\d{1,2}))?)?$")]
    private static partial Regex DateShape();

    /// <summary>Dates as clients write them in conditions, with or without leading zeros.</summary>
    internal static DateTime? ReadDate(string text)
    {
        var m = DateShape().Match(text.Trim());
        if (!m.Success) return null;
        // Missing time parts become 0, so a bare date means midnight: date<='2024-5-3' leaves out
        // anything later that day.
        int N(string g) => m.Groups[g].Success ? int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : 0;
        try
        {
            // The pattern checks only digit counts, so 2024-13-40 reaches this constructor; its
            // exception becomes null and the comparison fails quietly.
            return new DateTime(N("y"), N("mo"), N("d"), N("h"), N("mi"), N("s"));
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}

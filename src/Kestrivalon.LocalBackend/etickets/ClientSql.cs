/*
 * Translates a client's MySQL-style SELECT, INSERT, UPDATE or DELETE into SQLite text by recursive
 * descent, without building a tree. Read drives one pass: the statement methods pull tokens from
 * the nested lexer and append SQLite text to a shared builder, while Value adds parameters to the
 * caller's command as it meets literals. Reading and writing go together, so the order of calls in
 * each method is the grammar itself. Anything outside that grammar raises a FormatException, which
 * EticketTable.Run turns into a "-ERR " reply.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kestrivalon.LocalBackend.Etickets;

/// <summary>
/// Reads one statement as the register writes it for the venue's MySQL gateway and turns it into
/// a SQLite command on the e-ticket table. Only what was parsed goes into the SQLite text: names
/// from the table's own column list, keywords the parser knows, and every value as a parameter.
/// String literals are read with MySQL's rules (a doubled quote or a backslash escape), so a
/// value means in SQLite exactly what it meant in the client's text.
/// </summary>
internal sealed class ClientSql
{
    private readonly Lexer _l;
    /// <summary>
    /// Holds the SQLite text written so far; after a failed parse it is left half written and never
    /// reaches the command.
    /// </summary>
    private readonly StringBuilder _sql = new();
    /// <summary>
    /// Owned by the caller; parsing adds parameters to it, and Read sets its text at the end.
    /// </summary>
    private readonly SqliteCommand _command;

    private ClientSql(string text, SqliteCommand command)
    {
        _l = new Lexer(text);
        _command = command;
    }

    /// <summary>Whether the statement reads rows (its reply is the rows, not a count).</summary>
    public bool select { get; private set; }

    /// <summary>Fills <paramref name="command"/> from the client's statement; a <see cref="FormatException"/> says why it cannot.</summary>
    public static ClientSql Read(string text, SqliteCommand command)
    {
        // The text is assigned only once the whole statement has parsed, so a FormatException
        // leaves CommandText as it was, though parameters read before the failure are already on
        // the command. EticketTable.Run makes a new command for each statement, so none carry
        // over.
        var s = new ClientSql(text, command);
        s.Statement();
        command.CommandText = s._sql.ToString();
        return s;
    }

    /// <summary>
    /// The first word picks the branch, and each branch reads up to the end of its own clauses. One
    /// closing semicolon is optional; whatever follows it makes End throw, so a second statement in
    /// the same text is refused.
    /// </summary>
    private void Statement()
    {
        switch (_l.Word())
        {
            case "SELECT":
                Select();
                break;
            case "INSERT":
                Insert();
                break;
            case "UPDATE":
                Update();
                break;
            case "DELETE":
                Delete();
                break;
            case var w:
                throw new FormatException("unknown statement " + w);
        }
        _l.TryPunct(";");
        _l.End();
    }

    private void Select()
    {
        // EticketTable.Run looks at this to choose between reading rows and returning the number
        // of rows changed.
        select = true;
        _sql.Append("SELECT ");
        if (_l.TryPunct("*"))
        {
            // The star is spelled out from the column list, so the reply's columns follow that
            // list and not the table's layout in the database.
            _sql.Append(string.Join(",", EticketTable.columns.Select(Quoted)));
        }
        else
        {
            var shown = new List<string>();
            do shown.Add(Quoted(Column())); while (_l.TryPunct(","));
            _sql.Append(string.Join(",", shown));
        }
        _l.Expect("FROM");
        Table();
        _sql.Append(" FROM ").Append(EticketTable.table);
        Where();
        if (_l.TryWord("ORDER"))
        {
            // ORDER is already consumed here, so BY is required. A column with neither DESC nor
            // ASC gets no direction, which SQLite sorts ascending.
            _l.Expect("BY");
            _sql.Append(" ORDER BY ");
            var first = true;
            do
            {
                if (!first) _sql.Append(',');
                first = false;
                _sql.Append(Quoted(Column()));
                if (_l.TryWord("DESC")) _sql.Append(" DESC");
                else if (_l.TryWord("ASC")) _sql.Append(" ASC");
            } while (_l.TryPunct(","));
        }
        Limit();
    }

    private void Insert()
    {
        _l.Expect("INTO");
        Table();
        var cols = new List<string>();
        if (_l.TryPunct("("))
        {
            do cols.Add(Column()); while (_l.TryPunct(","));
            _l.Punct(")");
        }
        else
        {
            // Without a column list the values must cover the whole table in list order: 13
            // values, the id first.
            cols.AddRange(EticketTable.columns);
        }
        _l.Expect("VALUES");
        _sql.Append("INSERT INTO ").Append(EticketTable.table).Append('(').Append(string.Join(",", cols.Select(Quoted))).Append(") VALUES");
        var first = true;
        do
        {
            _l.Punct("(");
            var n = 0;
            // Several rows go into one INSERT: VALUES (1,'a'),(2,'b') on two columns becomes
            // VALUES($p0,$p1),($p2,$p3).
            _sql.Append(first ? "(" : ",(");
            first = false;
            do
            {
                if (n++ > 0) _sql.Append(',');
                Value();
            } while (_l.TryPunct(","));
            _l.Punct(")");
            _sql.Append(')');
            // Checked for each row, after its closing bracket: (id, name) with VALUES (5) gives n
            // = 1 against 2 columns and the whole statement is refused, rows before it included.
            if (n != cols.Count) throw new FormatException("Column count doesn't match value count");
        } while (_l.TryPunct(","));
    }

    private void Update()
    {
        Table();
        _l.Expect("SET");
        _sql.Append("UPDATE ").Append(EticketTable.table).Append(" SET ");
        var first = true;
        do
        {
            if (!first) _sql.Append(',');
            first = false;
            _sql.Append(Quoted(Column())).Append('=');
            _l.Punct("=");
            Value();
        } while (_l.TryPunct(","));
        Where();
    }

    private void Delete()
    {
        _l.Expect("FROM");
        Table();
        _sql.Append("DELETE FROM ").Append(EticketTable.table);
        Where();
    }

    /// <summary>
    /// The client's name is only compared, ignoring case; callers write the constant from
    /// EticketTable instead.
    /// </summary>
    private void Table()
    {
        var name = _l.Name();
        if (!string.Equals(name, EticketTable.table, StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"Table '{name}' doesn't exist");
    }

    /// <summary>
    /// Gives back the list's own spelling, not the client's: `NAME` comes out as name. The SQL text
    /// and the keys of the JSON reply therefore keep one spelling.
    /// </summary>
    private string Column()
    {
        var name = _l.Name();
        return EticketTable.columns.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase))
               ?? throw new FormatException($"Unknown column '{name}'");
    }

    private static string Quoted(string column) => "\"" + column + "\"";

    /// <summary>
    /// The clause is optional; without it nothing is written, and an UPDATE or DELETE then applies
    /// to every row.
    /// </summary>
    private void Where()
    {
        if (!_l.TryWord("WHERE")) return;
        _sql.Append(" WHERE ");
        Condition();
    }

    /// <summary>
    /// Writes terms and connectors flat, in the order read, and leaves precedence to SQLite: a = 1
    /// OR b = 2 AND c = 3 still groups the AND first. Brackets are copied by Term, so explicit
    /// grouping survives.
    /// </summary>
    private void Condition()
    {
        Term();
        while (true)
        {
            // The symbols must be turned into words, since || joins strings in SQLite.
            if (_l.TryWord("AND") || _l.TryPunct("&&")) _sql.Append(" AND ");
            else if (_l.TryWord("OR") || _l.TryPunct("||")) _sql.Append(" OR ");
            else return;
            Term();
        }
    }

    /// <summary>
    /// Reads one condition: a negated term, a bracketed condition, or a column followed by its
    /// test. NOT covers just the next term, so NOT a = 1 AND b = 2 negates only the first
    /// comparison.
    /// </summary>
    private void Term()
    {
        if (_l.TryWord("NOT"))
        {
            _sql.Append("NOT ");
            Term();
            return;
        }
        if (_l.TryPunct("("))
        {
            _sql.Append('(');
            Condition();
            _l.Punct(")");
            _sql.Append(')');
            return;
        }
        _sql.Append(Quoted(Column()));
        if (_l.TryWord("IS"))
        {
            // The inner TryWord consumes an optional NOT, and NULL must follow in both cases; IS
            // with any other operand is refused.
            _sql.Append(_l.TryWord("NOT") ? " IS NOT NULL" : " IS NULL");
            _l.Expect("NULL");
            return;
        }
        // Read ahead of the operator because name NOT LIKE and name NOT IN share this prefix.
        // Before a plain comparison it is an error, raised below.
        var not = _l.TryWord("NOT");
        if (_l.TryWord("LIKE"))
        {
            // MySQL's LIKE escapes with a backslash unless told otherwise; SQLite's must be told.
            _sql.Append(not ? " NOT LIKE " : " LIKE ");
            Value();
            _sql.Append(" ESCAPE '\\'");
            return;
        }
        if (_l.TryWord("IN"))
        {
            _sql.Append(not ? " NOT IN (" : " IN (");
            _l.Punct("(");
            var n = 0;
            // The loop reads a value before looking for a comma, so an empty list, IN (), fails in
            // Literal with "value expected".
            do
            {
                if (n++ > 0) _sql.Append(',');
                Value();
            } while (_l.TryPunct(","));
            _l.Punct(")");
            _sql.Append(')');
            return;
        }
        if (not) throw new FormatException("LIKE or IN expected after NOT at " + _l.at);
        // Longer operators come first because TryPunct matches a prefix: were "<" tried before
        // "<=", it would take the first character and leave "=" where a value is expected.
        foreach (var op in (string[])["<=", ">=", "<>", "!=", "=", "<", ">"])
        {
            if (!_l.TryPunct(op)) continue;
            _sql.Append(op == "!=" ? "<>" : op);
            Value();
            return;
        }
        throw new FormatException("comparison expected at " + _l.at);
    }

    private void Limit()
    {
        if (!_l.TryWord("LIMIT")) return;
        var count = _l.Count();
        long offset = 0;
        if (_l.TryPunct(","))
        {
            // With a comma MySQL puts the offset first, so the number already read changes role:
            // LIMIT 20,10 becomes LIMIT 10 OFFSET 20, the same as LIMIT 10 OFFSET 20 written out.
            offset = count;
            count = _l.Count();
        }
        else if (_l.TryWord("OFFSET"))
        {
            offset = _l.Count();
        }
        _sql.Append(CultureInfo.InvariantCulture, $" LIMIT {count} OFFSET {offset}");
    }

    /// <summary>A literal as a parameter: a string, a number or NULL.</summary>
    private void Value()
    {
        // NULL is written as a keyword and uses up no parameter number.
        if (_l.TryWord("NULL"))
        {
            _sql.Append("NULL");
            return;
        }
        // The name comes from the number of parameters already present, so it must be built before
        // the new one is added: $p0, $p1 and so on, in reading order.
        var name = "$p" + _command.Parameters.Count.ToString(CultureInfo.InvariantCulture);
        _command.Parameters.AddWithValue(name, _l.Literal());
        _sql.Append(name);
    }

    /// <summary>
    /// Reads the text on demand through one cursor, skipping blanks before each token. The Try
    /// methods answer false when the token is absent; the others throw.
    /// </summary>
    private sealed class Lexer(string text)
    {
        /// <summary>
        /// Index of the next unread character, also quoted in error messages. It moves forward
        /// except when TryWord puts it back.
        /// </summary>
        public int at { get; private set; }

        private void Blanks()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        }

        private static bool NameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '$';

        /// <summary>A keyword, upper case.</summary>
        public string Word()
        {
            Blanks();
            var start = at;
            while (at < text.Length && NameChar(text[at])) at++;
            if (at == start || char.IsAsciiDigit(text[start])) throw new FormatException("You have an error in your SQL syntax near position " + start);
            return text[start..at].ToUpperInvariant();
        }

        /// <summary>A table or column name, bare or in backquotes.</summary>
        public string Name()
        {
            Blanks();
            if (at < text.Length && text[at] == '`')
            {
                var end = text.IndexOf('`', at + 1);
                if (end < 0) throw new FormatException("unterminated name at " + at);
                var name = text[(at + 1)..end];
                at = end + 1;
                return name;
            }
            var start = at;
            while (at < text.Length && NameChar(text[at])) at++;
            if (at == start) throw new FormatException("name expected at " + start);
            return text[start..at];
        }

        /// <summary>
        /// Compares a whole run of name characters, so ORDERS does not match ORDER. On a mismatch
        /// the cursor returns to where it was, blanks included, letting the caller try another
        /// word.
        /// </summary>
        public bool TryWord(string w)
        {
            var keep = at;
            Blanks();
            var start = at;
            while (at < text.Length && NameChar(text[at])) at++;
            if (string.Equals(text[start..at], w, StringComparison.OrdinalIgnoreCase)) return true;
            at = keep;
            return false;
        }

        public void Expect(string w)
        {
            if (!TryWord(w)) throw new FormatException(w + " expected at " + at);
        }

        /// <summary>
        /// A failed match leaves the blanks skipped, which is harmless since each reader skips them
        /// anyway. At the end of the text the comparison is unequal and gives false.
        /// </summary>
        public bool TryPunct(string p)
        {
            Blanks();
            if (string.CompareOrdinal(text, at, p, 0, p.Length) != 0) return false;
            at += p.Length;
            return true;
        }

        public void Punct(string p)
        {
            if (!TryPunct(p)) throw new FormatException($"'{p}' expected at {at}");
        }

        /// <summary>
        /// Takes digits only, so a sign, a missing number or a value too large for a long is
        /// refused. Limit can write the result straight into the SQL text because it is a parsed
        /// number.
        /// </summary>
        public long Count()
        {
            Blanks();
            var start = at;
            while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
            if (at == start || !long.TryParse(text[start..at], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                throw new FormatException("number expected at " + start);
            return n;
        }

        /// <summary>A quoted string (MySQL's escapes) or a number, as the value it stands for.</summary>
        public object Literal()
        {
            Blanks();
            if (at >= text.Length) throw new FormatException("value expected at end");
            var c = text[at];
            if (c is '\'' or '"') return Quoted(c);
            var start = at;
            if (c is '-' or '+') at++;
            while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] == '.')) at++;
            var number = text[start..at];
            // Whole numbers stay long and the rest fall through to double: 12 gives a long, 15.5 a
            // double, and digits too many for a long also end as a double. A lone sign or 1.2.3
            // fails both and throws.
            if (long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
            if (double.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) return d;
            throw new FormatException("value expected at " + start);
        }

        /// <summary>
        /// Expects the cursor on the opening quote and leaves it just after the closing one. Both
        /// 'it''s' and 'it\'s' give it's, while the other kind of quote inside is an ordinary
        /// character.
        /// </summary>
        private string Quoted(char quote)
        {
            at++;
            var s = new StringBuilder();
            while (true)
            {
                if (at >= text.Length) throw new FormatException("unterminated string");
                var c = text[at++];
                if (c == '\\')
                {
                    if (at >= text.Length) throw new FormatException("unterminated string");
                    var e = text[at++];
                    s.Append(e switch
                    {
                        '0' => "\0",
                        'b' => "\b",
                        'n' => "\n",
                        'r' => "\r",
                        't' => "\t",
                        'Z' => "\u001A",
                        // Kept with their backslash, for LIKE to read as plain characters.
                        '%' => "\\%",
                        '_' => "\\_",
                        _ => e.ToString(),
                    });
                }
                else if (c == quote)
                {
                    // A quote directly followed by the same quote is one character of the value;
                    // otherwise it closes the string.
                    if (at < text.Length && text[at] == quote)
                    {
                        s.Append(quote);
                        at++;
                    }
                    else
                    {
                        return s.ToString();
                    }
                }
                else
                {
                    s.Append(c);
                }
            }
        }

        public void End()
        {
            Blanks();
            if (at != text.Length) throw new FormatException("You have an error in your SQL syntax near position " + at);
        }
    }
}

/*
 * Checks the in-memory e-ticket table against the small SQL dialect its clients send: which rows a
 * select returns, how string literals are unescaped and stored, and which texts are refused. Each
 * test builds a fresh three-row table with Table, sends statements through Run and judges the
 * reply text or the rows left behind. Run answers a select with JSON, an update or insert with "1"
 * here, and a refusal with text starting "-ERR".
 */
using System.Text.Json;
using Kestrivalon.LocalBackend.Etickets;

namespace Kestrivalon.Tests.LocalBackend.Etickets;

public sealed class EticketTableTests
{
    /// <summary>
    /// One row brings its own id and the table numbers the others: "50%" gets 1000401, so the next
    /// insert gets 1000402.
    /// </summary>
    private static EticketTable Table()
    {
        var t = new EticketTable();
        t.Insert(("id", "1000300"), ("name", "Ancien"), ("nplace", "1"), ("status", "128"), ("email", "a@x.fr"));
        t.Insert(("name", "DUPONT"), ("nplace", "2"), ("status", "1;1"), ("email", "dupont@x.fr"), ("price", "14"));
        t.Insert(("name", "50%"), ("nplace", "3"), ("status", "0;0;0"), ("email", "c@x.fr"));
        return t;
    }

    /// <summary>
    /// Keeps the order of the rows, which the tests compare; a null name becomes "", but a reply
    /// without a name column throws.
    /// </summary>
    private static string[] Names(string reply) =>
        JsonSerializer.Deserialize<Dictionary<string, string?>[]>(reply)!.Select(r => r["name"] ?? "").ToArray();

    [Fact]
    public void Selects_read_the_clients_dialect_and_answer_rows_of_strings_in_id_order()
    {
        using var t = Table();
        Assert.Equal(1000402u, t.Insert(("name", "next")));
        // The row "next" has a name alone, so its null nplace matches no comparison. LIKE ignores
        // case ('dup%' finds DUPONT), and LIMIT 1, 2 skips one row and takes two.
        var cases = new (string query, string[] names)[]
        {
            ("select * from eticketsnew", ["Ancien", "DUPONT", "50%", "next"]),
            ("SELECT name FROM `eticketsnew` WHERE nplace='2'", ["DUPONT"]),
            ("SELECT name FROM eticketsnew WHERE nplace=2 OR (email=\"a@x.fr\" AND NOT status='0')", ["Ancien", "DUPONT"]),
            ("SELECT name FROM eticketsnew WHERE id IN (1000300, 1000401) ORDER BY id DESC", ["50%", "Ancien"]),
            // A backslash keeps % a plain character, as MySQL's LIKE reads it.
            (@"SELECT name FROM eticketsnew WHERE name LIKE '%\%'", ["50%"]),
            ("SELECT name FROM eticketsnew WHERE name LIKE 'dup%'", ["DUPONT"]),
            ("SELECT name FROM eticketsnew WHERE email IS NULL", ["next"]),
            ("SELECT name FROM eticketsnew ORDER BY id DESC LIMIT 1, 2;", ["50%", "DUPONT"]),
            ("SELECT name FROM eticketsnew WHERE nplace<>'1' AND nplace < 3", ["DUPONT"]),
        };
        foreach (var (query, names) in cases)
            Assert.True(names.SequenceEqual(Names(t.Run(query))), $"{query}: {t.Run(query)}");
        // Columns come in the order asked, numbers as strings, and unset ones as null instead of
        // being left out.
        Assert.Equal("[{\"id\":\"1000402\",\"nplace\":null,\"price\":null}]", t.Run("SELECT id,nplace,price FROM eticketsnew WHERE name='next'"));
        Assert.Equal("[{\"price\":\"14\"}]", t.Run("SELECT price FROM eticketsnew WHERE nplace='2'"));
    }

    [Fact]
    public void String_literals_keep_mysqls_escaping_and_stay_data()
    {
        using var t = Table();
        var cases = new (string literal, string stored)[]
        {
            (@"'O''Brien'", "O'Brien"),
            (@"'O\'Brien'", "O'Brien"),
            (@"'back\\slash'", @"back\slash"),
            (@"'a\nb\tc\0d'", "a\nb\tc\0d"),
            (@"'\q'", "q"),
            (@"""dit """"oui"""" \""non\""""", "dit \"oui\" \"non\""),
            (@"'x''); DROP TABLE eticketsnew; --'", "x'); DROP TABLE eticketsnew; --"),
        };
        foreach (var (literal, stored) in cases)
        {
            // More SQL follows the literal, so one that ended too early or too late would spoil
            // the statement. The "1" is the count of rows changed.
            Assert.Equal("1", t.Run("UPDATE eticketsnew SET name=" + literal + ",status='0' WHERE id=1000300"));
            Assert.Equal(stored, t.Value(1000300, "name"));
        }
        Assert.Equal("1", t.Run(@"INSERT INTO eticketsnew(id,name,nplace) VALUES(NULL,'it\'s','2')"));
        // Column 1 is the name. A NULL id makes the table number the row itself, which puts it
        // last.
        Assert.Equal("it's", t.rows.Last()[1]);
        // Three rows plus the one insert: the updates added none, and the DROP TABLE text was
        // stored as a name.
        Assert.Equal(4, t.rows.Length);
    }

    [Fact]
    public void Text_outside_the_clients_statements_is_refused_and_runs_nothing()
    {
        using var t = Table();
        var refused = new[]
        {
            "SELECT * FROM eticketsnew; DROP TABLE eticketsnew",
            "UPDATE eticketsnew SET name='x' WHERE id=1000300; DELETE FROM eticketsnew",
            // A backslash before the quote keeps the literal open: the rest is string, then unterminated.
            @"UPDATE eticketsnew SET name='x\' WHERE id=1000300",
            "SELECT * FROM sqlite_master",
            "SELECT sql FROM eticketsnew",
            "SELECT * FROM eticketsnew WHERE 1=1",
            "SELECT * FROM eticketsnew WHERE name=name",
            "INSERT INTO eticketsnew(name,nplace) VALUES('a')",
            "ATTACH DATABASE '/tmp/x' AS x",
            "PRAGMA writable_schema=1",
            "",
        };
        foreach (var q in refused) Assert.StartsWith("-ERR", t.Run(q));
        // The second text opens with a valid UPDATE that would rename "Ancien" to "x", so the
        // whole text must be judged before any of it runs.
        Assert.Equal(["Ancien", "DUPONT", "50%"], t.rows.Select(r => r[1]));
    }
}

using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Kestrivalon.LocalBackend.Etickets;

/// <summary>
/// The prepaid e-ticket table in SQLite (in memory unless a file is given), answering as the
/// venue's gateway does: rows as a JSON array of objects with string values, a write as its
/// count, a refused statement as a line starting with "-".
/// </summary>
public sealed class EticketTable : IDisposable
{
    public const string table = "eticketsnew";

    public static readonly string[] columns =
        ["id", "name", "formule", "type", "nplace", "price", "status", "email", "refpayment", "payddate", "senddate", "creationdate", "thisisacard"];

    /// <summary>The first id the table gives, as the venue's numbering stands.</summary>
    public const long firstid = 1000400;

    private readonly object _lock = new();
    private readonly SqliteConnection _db;

    public EticketTable(string? file = null)
    {
        var source = new SqliteConnectionStringBuilder
        {
            DataSource = file ?? ":memory:",
            Mode = file is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
        };
        _db = new SqliteConnection(source.ToString());
        _db.Open();
        Exec($"""
            CREATE TABLE IF NOT EXISTS {table}(
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              name TEXT, formule TEXT, type TEXT, nplace INTEGER, price TEXT, status TEXT, email TEXT,
              refpayment TEXT, payddate TEXT, senddate TEXT, creationdate TEXT, thisisacard INTEGER)
            """);
        Exec($"INSERT INTO sqlite_sequence(name, seq) SELECT '{table}', {firstid - 1} WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = '{table}')");
    }

    private void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Runs one statement of the client's and gives the gateway's reply.</summary>
    public string Run(string statement)
    {
        lock (_lock)
        {
            using var command = _db.CreateCommand();
            try
            {
                var read = ClientSql.Read(statement, command);
                if (!read.select) return command.ExecuteNonQuery().ToString(CultureInfo.InvariantCulture);
                using var reader = command.ExecuteReader();
                var rows = new List<Dictionary<string, string?>>();
                while (reader.Read())
                {
                    var row = new Dictionary<string, string?>();
                    for (var i = 0; i < reader.FieldCount; i++) row[reader.GetName(i)] = Text(reader, i);
                    rows.Add(row);
                }
                return JsonSerializer.Serialize(rows);
            }
            catch (FormatException e)
            {
                return "-ERR " + e.Message;
            }
            catch (SqliteException e)
            {
                return "-ERR " + e.Message;
            }
        }
    }

    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i)
        ? null
        : r.GetValue(i) switch
        {
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            var v => v.ToString(),
        };

    /// <summary>Adds a row (values by column name, the rest NULL, the id given by the table unless set); gives its id.</summary>
    public uint Insert(params (string column, string? value)[] values)
    {
        lock (_lock)
        {
            using var c = _db.CreateCommand();
            var names = new List<string>();
            foreach (var (column, value) in values)
            {
                if (!columns.Contains(column)) throw new ArgumentException("no column " + column, nameof(values));
                names.Add(column);
                c.Parameters.AddWithValue("$" + column, (object?)value ?? DBNull.Value);
            }
            c.CommandText = names.Count == 0
                ? $"INSERT INTO {table} DEFAULT VALUES RETURNING id"
                : $"INSERT INTO {table}({string.Join(",", names)}) VALUES({string.Join(",", names.Select(n => "$" + n))}) RETURNING id";
            return Convert.ToUInt32(c.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Every row, by id, its values in column order as the gateway shows them.</summary>
    public string?[][] rows
    {
        get
        {
            lock (_lock)
            {
                using var c = _db.CreateCommand();
                c.CommandText = $"SELECT {string.Join(",", columns)} FROM {table} ORDER BY id";
                using var r = c.ExecuteReader();
                var all = new List<string?[]>();
                while (r.Read()) all.Add(Enumerable.Range(0, columns.Length).Select(i => Text(r, i)).ToArray());
                return all.ToArray();
            }
        }
    }

    /// <summary>One value of the row with this id, as the gateway shows it.</summary>
    public string? Value(uint id, string column)
    {
        var i = Array.IndexOf(columns, column);
        if (i < 0) throw new ArgumentException("no column " + column, nameof(column));
        return rows.Single(r => r[0] == id.ToString(CultureInfo.InvariantCulture))[i];
    }

    public void Dispose()
    {
        lock (_lock) _db.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

/// <summary>
/// A stand-in for the SQL-over-HTTP gateway on loopback: it keeps the e-ticket table in memory and
/// runs the few statements the client sends, reading string literals as the venue's database
/// does (quote doubled or backslash-escaped). Anything else is a syntax error ("-..."), so a
/// value that escapes its literal fails the statement instead of passing unnoticed.
/// </summary>
internal sealed class LoopbackSqlGateway : IAsyncDisposable
{
    public const string path = "/zv/mysqlgateway2.php54";

    public static readonly string[] columns =
        ["id", "name", "formule", "type", "nplace", "price", "status", "email", "refpayment", "payddate", "senddate", "creationdate", "thisisacard"];

    private readonly object _lock = new();
    private readonly List<string?[]> _rows = new();
    private WebApplication? _app;
    private uint _nextid = 1000400;

    /// <summary>The statements received, in order.</summary>
    public ConcurrentQueue<string> statements { get; } = new();

    /// <summary>When it gives a text, that text is the reply instead of running the statement.</summary>
    public Func<string, string?>? fault { get; set; }

    /// <summary>Held before each reply (for the client's time-out).</summary>
    public TimeSpan delay { get; set; }

    public string endpoint { get; private set; } = "";

    public static LoopbackSqlGateway Start()
    {
        var g = new LoopbackSqlGateway();
        Task.Run(g.StartAsync).GetAwaiter().GetResult();
        return g;
    }

    private async Task StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet(path, async (HttpContext ctx) =>
        {
            var q = ctx.Request.Query["query"].ToString();
            statements.Enqueue(q);
            if (delay > TimeSpan.Zero) await Task.Delay(delay);
            var reply = fault?.Invoke(q) ?? Run(q);
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync(reply, Encoding.UTF8);
        });
        await app.StartAsync();
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        endpoint = address.TrimEnd('/') + path;
    }

    /// <summary>Adds a row as the table would hold it (values by column name, the rest NULL); gives its id.</summary>
    public uint Insert(params (string column, string? value)[] values)
    {
        lock (_lock)
        {
            var row = new string?[columns.Length];
            foreach (var (c, v) in values) row[Array.IndexOf(columns, c)] = v;
            if (row[0] is null) row[0] = (_nextid++).ToString(CultureInfo.InvariantCulture);
            else _nextid = Math.Max(_nextid, uint.Parse(row[0]!, CultureInfo.InvariantCulture) + 1);
            _rows.Add(row);
            return uint.Parse(row[0]!, CultureInfo.InvariantCulture);
        }
    }

    public string?[][] rows
    {
        get
        {
            lock (_lock) return _rows.Select(r => (string?[])r.Clone()).ToArray();
        }
    }

    /// <summary>Changes one value of a row, as another client of the table would.</summary>
    public void Update(uint id, string column, string? value)
    {
        lock (_lock)
            _rows.Single(r => r[0] == id.ToString(CultureInfo.InvariantCulture))[Array.IndexOf(columns, column)] = value;
    }

    public string? Value(uint id, string column)
    {
        lock (_lock)
            return _rows.Single(r => r[0] == id.ToString(CultureInfo.InvariantCulture))[Array.IndexOf(columns, column)];
    }

    private string Run(string q)
    {
        try
        {
            lock (_lock) return Execute(new Lexer(q));
        }
        catch (FormatException e)
        {
            return "-ERR " + e.Message;
        }
    }

    private string Execute(Lexer l)
    {
        var verb = l.Word();
        switch (verb)
        {
            case "SELECT":
            {
                var star = l.TryPunct('*');
                var only = star ? null : l.Word();
                l.Expect("FROM");
                l.Expect("ETICKETSNEW");
                IEnumerable<string?[]> hits = _rows;
                if (l.TryWord("WHERE"))
                {
                    var conditions = new List<(int, string)>();
                    do
                    {
                        var c = Column(l.Word());
                        l.Punct('=');
                        conditions.Add((c, l.Value()));
                    } while (l.TryWord("AND"));
                    hits = hits.Where(r => conditions.All(c => r[c.Item1] == c.Item2)).ToList();
                }
                if (l.TryWord("ORDER"))
                {
                    l.Expect("BY");
                    l.Expect("ID");
                    l.Expect("DESC");
                    hits = hits.OrderByDescending(r => uint.Parse(r[0]!, CultureInfo.InvariantCulture)).ToList();
                }
                if (l.TryWord("LIMIT")) hits = hits.Take(int.Parse(l.Value(), CultureInfo.InvariantCulture)).ToList();
                l.End();
                var shown = only is null ? Enumerable.Range(0, columns.Length).ToArray() : [Column(only)];
                return JsonSerializer.Serialize(hits.Select(r => shown.ToDictionary(i => columns[i], i => r[i])).ToArray());
            }
            case "INSERT":
            {
                l.Expect("INTO");
                l.Expect("ETICKETSNEW");
                l.Punct('(');
                var cols = new List<int>();
                do cols.Add(Column(l.Word())); while (l.TryPunct(','));
                l.Punct(')');
                l.Expect("VALUES");
                l.Punct('(');
                var values = new List<string?>();
                do values.Add(l.TryWord("NULL") ? null : l.Value()); while (l.TryPunct(','));
                l.Punct(')');
                l.End();
                if (values.Count != cols.Count) throw new FormatException("column count doesn't match value count");
                var row = new string?[columns.Length];
                for (var i = 0; i < cols.Count; i++) row[cols[i]] = values[i];
                row[0] = (_nextid++).ToString(CultureInfo.InvariantCulture);
                _rows.Add(row);
                return "1";
            }
            case "UPDATE":
            {
                l.Expect("ETICKETSNEW");
                l.Expect("SET");
                var sets = new List<(int, string)>();
                do
                {
                    var c = Column(l.Word());
                    l.Punct('=');
                    sets.Add((c, l.Value()));
                } while (l.TryPunct(','));
                l.Expect("WHERE");
                l.Expect("ID");
                l.Punct('=');
                var id = l.Value();
                l.End();
                foreach (var r in _rows.Where(r => r[0] == id))
                    foreach (var (c, v) in sets) r[c] = v;
                return "1";
            }
            default:
                throw new FormatException("unknown statement " + verb);
        }
    }

    private static int Column(string word)
    {
        var i = Array.FindIndex(columns, c => string.Equals(c, word, StringComparison.OrdinalIgnoreCase));
        return i >= 0 ? i : throw new FormatException("unknown column " + word);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private sealed class Lexer(string text)
    {
        private int _at;

        private void Blanks()
        {
            while (_at < text.Length && char.IsWhiteSpace(text[_at])) _at++;
        }

        public string Word()
        {
            Blanks();
            var start = _at;
            while (_at < text.Length && (char.IsLetterOrDigit(text[_at]) || text[_at] == '_')) _at++;
            if (_at == start || char.IsDigit(text[start])) throw new FormatException("name expected at " + start);
            return text[start.._at].ToUpperInvariant();
        }

        public bool TryWord(string w)
        {
            var keep = _at;
            try
            {
                if (Word() == w) return true;
            }
            catch (FormatException)
            {
            }
            _at = keep;
            return false;
        }

        public void Expect(string w)
        {
            if (!TryWord(w)) throw new FormatException(w + " expected at " + _at);
        }

        public bool TryPunct(char c)
        {
            Blanks();
            if (_at < text.Length && text[_at] == c)
            {
                _at++;
                return true;
            }
            return false;
        }

        public void Punct(char c)
        {
            if (!TryPunct(c)) throw new FormatException($"'{c}' expected at {_at}");
        }

        /// <summary>A string literal or a bare unsigned number.</summary>
        public string Value()
        {
            Blanks();
            if (_at < text.Length && char.IsDigit(text[_at]))
            {
                var start = _at;
                while (_at < text.Length && char.IsDigit(text[_at])) _at++;
                return text[start.._at];
            }
            if (_at >= text.Length || text[_at] != '\'') throw new FormatException("value expected at " + _at);
            _at++;
            var s = new StringBuilder();
            while (true)
            {
                if (_at >= text.Length) throw new FormatException("unterminated string");
                var c = text[_at++];
                if (c == '\\')
                {
                    if (_at >= text.Length) throw new FormatException("unterminated string");
                    s.Append(text[_at++] switch { 'n' => '\n', 'r' => '\r', 't' => '\t', '0' => '\0', var x => x });
                }
                else if (c == '\'')
                {
                    if (_at < text.Length && text[_at] == '\'')
                    {
                        s.Append('\'');
                        _at++;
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
            if (_at != text.Length) throw new FormatException("unexpected text at " + _at);
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Etickets;

// The prepaid e-ticket table, reached through the SQL-over-HTTP gateway: one statement per GET,
// rows back as a JSON array of objects whose values are strings.
public partial class eticket
{
    public const string endpointsetting = "EticketGatewayEndpoint";
    public const string timeoutsetting = "EticketGatewayTimeoutMs";
    public const int defaulttimeoutms = 15_000;
    public const string dateformat = FieldWriter.RecordDateFormat;

    /// <summary>Above this id only flag 128 means sent; up to it only flag 4 does.</summary>
    public const uint lastoldid = 1000323;

    public const uint flagpaid = 1, flagoldsent = 4, flagused = 8, flagcanceled = 16, flagsent = 128;

    public string endpoint = "";

    /// <summary>The last reply with its class prefix ("OK*", "ERR*", "NOK").</summary>
    public string answer = "";

    public int sqlquerysync2ret;
    public int getEticketsret;
    public List<etickterecord> eticketrecords = new();

    private TimeSpan GatewayTimeout => TimeSpan.FromMilliseconds(Math.Max(1, AppServices.build.GetInt(timeoutsetting, defaulttimeoutms)));

    private string QueryUrl(string q) => endpoint + "?query=" + Uri.EscapeDataString(q);

    /// <summary>
    /// Sends one statement and waits for the reply on the calling thread. The wait is bounded by
    /// the gateway time-out so that a silent gateway cannot freeze the screen for good.
    /// </summary>
    public int sqlquerysync3(string q)
    {
        var ex = AppServices.http.Get(QueryUrl(q), GatewayTimeout);
        var spin = new SpinWait();
        while (!ex.isdone) spin.SpinOnce(sleep1Threshold: 10);
        var r = Classify(ex);
        if (r == -3) AppServices.log.LogError("sqlquerysync3 SQL error " + Body(ex) + " for: " + q);
        return r;
    }

    /// <summary>The same call step-wise: frames run while the reply is on its way.</summary>
    public IEnumerator sqlquerysync2(string q)
    {
        var ex = AppServices.http.Get(QueryUrl(q), GatewayTimeout);
        yield return new WaitUntil(() => ex.isdone);
        var r = Classify(ex);
        sqlquerysync2ret = r == 0 ? 1 : r;
    }

    private static string Body(HttpExchange ex) => ex.body is null ? "" : Encoding.UTF8.GetString(ex.body);

    private int Classify(HttpExchange ex)
    {
        if (ex.failed || ex.body is null)
        {
            answer = "ERR*" + (ex.error ?? "");
            return -1;
        }
        var body = Body(ex);
        var trimmed = body.TrimStart();
        if (trimmed.Length == 0)
        {
            answer = "NOK";
            return -2;
        }
        if (trimmed[0] == '-')
        {
            answer = "ERR*" + body;
            return -3;
        }
        answer = "OK*" + body;
        return 0;
    }

    public IEnumerator getEtickets()
    {
        answer = "";
        sqlquerysync2ret = 0;
        StartCoroutine(sqlquerysync2("select * from eticketsnew"));
        yield return new WaitUntil(() => sqlquerysync2ret != 0);
        if (sqlquerysync2ret == 1)
        {
            // Read on the thread pool; the list changes in one step once it is read.
            var body = answer.Length >= 3 ? answer[3..] : "";
            var reading = Task.Run(() => readetickets(body));
            yield return new WaitUntil(() => reading.IsCompleted);
            var (code, list) = reading.IsCompletedSuccessfully ? reading.Result : (-101, new List<etickterecord>());
            eticketrecords = list;
            getEticketsret = code == 0 ? 1 : -101;
        }
        else
        {
            getEticketsret = sqlquerysync2ret;
        }
    }

    public int parseetickets(string s)
    {
        var (code, list) = readetickets(s);
        eticketrecords = list;
        return code;
    }

    /// <summary>The records of a gateway reply, and 0, or -101 when it is no table of rows (the records read till then).</summary>
    public static (int code, List<etickterecord> list) readetickets(string s)
    {
        var eticketrecords = new List<etickterecord>();
        if (s is null || !s.Contains("}]", StringComparison.Ordinal)) return (-101, eticketrecords);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(s);
        }
        catch (JsonException)
        {
            return (-101, eticketrecords);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return (-101, eticketrecords);
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) continue;
                var v = row.EnumerateObject().Select(p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null).ToArray();
                if (v.Length < 13) continue;
                var et = new etickterecord
                {
                    id = ReadUInt(v[0]),
                    name = v[1] ?? "",
                    formule = v[2] ?? "",
                    type = v[3] ?? "",
                    nplace = ReadUInt(v[4]),
                    price = ReadPrice(v[5], out var p) ? p : 0,
                    status = v[6] ?? "",
                    email = v[7] ?? "",
                    refpayment = v[8] ?? "",
                    payddate = ReadDate(v[9]),
                    senddate = ReadDate(v[10]),
                    creationdate = ReadDate(v[11]),
                    thisisacard = int.TryParse(v[12], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : 0,
                };
                if (et.id != 0 && et.nplace != 0) eticketrecords.Add(et);
            }
        }
        return (0, eticketrecords);
    }

    private static uint ReadUInt(string? s) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var u) ? u : 0;

    /// <summary>A price as typed or stored: a comma counts as the decimal point.</summary>
    public static bool ReadPrice(string? s, out double price)
    {
        price = 0;
        return s is not null && double.TryParse(s.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out price)
            && double.IsFinite(price);
    }

    private static DateTime ReadDate(string? s) =>
        DateTime.TryParseExact(s, dateformat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;

    /// <summary>A value for a string literal: quotes and backslashes doubled.</summary>
    public static string sqlesc(string? s) => (s ?? "").Replace("\\", "\\\\").Replace("'", "''");

    private static string Num(uint n) => sqlesc(n.ToString(CultureInfo.InvariantCulture));

    private static string Num(double n) => sqlesc(n.ToString(CultureInfo.InvariantCulture));

    private static string Date(DateTime d) => sqlesc(d.ToString(dateformat, CultureInfo.InvariantCulture));

    public int addeticket(ref etickterecord et)
    {
        var creation = Date(et.creationdate);
        var insert = "INSERT INTO eticketsnew(id,name,formule,type,nplace,price,status,email,refpayment,creationdate) VALUES(NULL,'"
            + string.Join("','", sqlesc(et.name), sqlesc(et.formule), sqlesc(et.type), Num(et.nplace), Num(et.price),
                sqlesc(et.status), sqlesc(et.email), sqlesc(et.refpayment), creation) + "')";
        if (sqlquerysync3(insert) != 0) return -1;
        var lookup = "SELECT id FROM eticketsnew WHERE name='" + sqlesc(et.name) + "' AND email='" + sqlesc(et.email)
            + "' AND creationdate='" + creation + "' AND nplace='" + Num(et.nplace) + "' ORDER BY id DESC LIMIT 1";
        if (sqlquerysync3(lookup) != 0) return -2;
        const string key = "\"id\":\"";
        var at = answer.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return -3;
        var start = at + key.Length;
        var end = answer.IndexOf('"', start);
        if (end < 0) return -3;
        var id = ReadUInt(answer[start..end]);
        if (id == 0) return -3;
        et.id = id;
        return 0;
    }

    /// <summary>The statement that reads one e-ticket's row.</summary>
    public static string selectone(uint id) => "select * from eticketsnew where id=" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The status of one e-ticket as the table holds it now (blocking); null when it cannot be
    /// read or the row is gone. Places used at the box office since the list was loaded are in it.
    /// </summary>
    public string? freshstatus(uint id)
    {
        if (sqlquerysync3(selectone(id)) != 0) return null;
        var (code, rows) = readetickets(answer.Length >= 3 ? answer[3..] : "");
        return code == 0 && rows.FirstOrDefault(r => r.id == id) is { id: not 0 } row ? row.status ?? "" : null;
    }

    /// <summary>
    /// Writes one e-ticket's status, only over the status it was read with (the update's own
    /// condition): 0 written, -1 the statement failed or the row changed meanwhile.
    /// </summary>
    public int updatestatus(uint id, string status, string was)
    {
        var q = "UPDATE eticketsnew SET status='" + sqlesc(status) + "' WHERE id=" + id.ToString(CultureInfo.InvariantCulture)
                + " AND status='" + sqlesc(was) + "'";
        if (sqlquerysync3(q) != 0) return freshstatus(id) == status ? 0 : -1;
        // The count of rows written, where the gateway gives one: none means the status moved on.
        return answer.Length >= 3 && answer[3..].Trim() == "0" ? -1 : 0;
    }

    /// <summary>Whether the table holds the record as <paramref name="et"/> has it, in every column an update writes.</summary>
    private bool holds(etickterecord et)
    {
        if (sqlquerysync3(selectone(et.id)) != 0) return false;
        var (code, rows) = readetickets(answer.Length >= 3 ? answer[3..] : "");
        return code == 0 && rows.FirstOrDefault(r => r.id == et.id) is { id: not 0 } row
            && row.name == et.name && row.formule == et.formule && row.type == et.type && row.nplace == et.nplace
            && row.price.Equals(et.price) && row.status == et.status && row.email == et.email && row.refpayment == et.refpayment
            && row.payddate == et.payddate && row.senddate == et.senddate && row.creationdate == et.creationdate;
    }

    public int updateeticket(etickterecord et)
    {
        if (et.id == 0) return -4;
        var q = "UPDATE eticketsnew SET name='" + sqlesc(et.name) + "',formule='" + sqlesc(et.formule) + "',type='" + sqlesc(et.type)
            + "',nplace='" + Num(et.nplace) + "',price='" + Num(et.price) + "',status='" + sqlesc(et.status)
            + "',email='" + sqlesc(et.email) + "',refpayment='" + sqlesc(et.refpayment) + "',payddate='" + Date(et.payddate)
            + "',creationdate='" + Date(et.creationdate) + "',senddate='" + Date(et.senddate) + "' WHERE id=" + et.id.ToString(CultureInfo.InvariantCulture);
        // A reply lost or unreadable may follow a write that took: the row read back says.
        return sqlquerysync3(q) == 0 || holds(et) ? 0 : -1;
    }

    private static uint Flags(string? strstat)
    {
        var s = strstat ?? "";
        var colon = s.IndexOf(':');
        return ReadUInt(colon < 0 ? s : s[..colon]);
    }

    private static bool IsSent(uint flags, uint sn) => (flags & (sn > lastoldid ? flagsent : flagoldsent)) != 0;

    public static void getstatus(string? strstat, uint sn, ref uint npaid, ref uint nsent, ref uint nused, ref uint ncanceled)
    {
        var f = Flags(strstat);
        if ((f & flagpaid) != 0) npaid++;
        if (IsSent(f, sn)) nsent++;
        if ((f & flagused) != 0) nused++;
        if ((f & flagcanceled) != 0) ncanceled++;
    }

    public static void getstatus(etickterecord et, ref uint npaid, ref uint nsent, ref uint nused, ref uint ncanceled)
    {
        var pieces = (et.status ?? "").Split(';');
        for (var i = 0; i < et.nplace; i++)
            getstatus(i < pieces.Length ? pieces[i] : "", et.id, ref npaid, ref nsent, ref nused, ref ncanceled);
    }

    public static string getstatusstr(string? strstat, uint sn)
    {
        var f = Flags(strstat);
        var s = strstat ?? "";
        var colon = s.IndexOf(':');
        var r = "";
        if ((f & flagpaid) != 0) r += "payé ";
        if (IsSent(f, sn)) r += "envoyé ";
        if ((f & flagused) != 0) r += "utilisé le " + (colon < 0 ? "" : s[(colon + 1)..]) + " ";
        if ((f & flagcanceled) != 0) r += "annulé ";
        return r;
    }
}

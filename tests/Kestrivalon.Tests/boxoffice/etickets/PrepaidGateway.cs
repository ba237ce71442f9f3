using System.Globalization;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

/// <summary>
/// The e-ticket table as the scan panel's tests see it: prepaid e-tickets seeded by id, their
/// status read back, and the gateway's faults. The one place that knows which gateway stands
/// behind it.
/// </summary>
internal sealed class PrepaidGateway : IDisposable
{
    private readonly LoopbackSqlGateway _gateway = LoopbackSqlGateway.Start();

    public string endpoint => _gateway.endpoint;

    /// <summary>A prepaid e-ticket of <paramref name="status"/> (one entry per place, joined by ";").</summary>
    public void Seed(uint id, string status, string formule = "FORMULE", decimal price = 14) =>
        _gateway.Insert(("id", id.ToString(CultureInfo.InvariantCulture)), ("name", "Client " + id), ("formule", formule), ("type", "A"),
            ("nplace", status.Split(';').Length.ToString(CultureInfo.InvariantCulture)), ("price", price.ToString(CultureInfo.InvariantCulture)),
            ("status", status), ("email", "client@test.fr"), ("refpayment", ""), ("creationdate", "2026-01-01 10:00:00"));

    public string Status(uint id) => _gateway.Value(id, "status") ?? "";

    /// <summary>Another device writes the status meanwhile.</summary>
    public void SetStatus(uint id, string status) =>
        Assert.Equal("1", _gateway.table.Run("UPDATE eticketsnew SET status='" + status.Replace("'", "''") + "' WHERE id=" + id.ToString(CultureInfo.InvariantCulture)));

    public IReadOnlyList<string> statements => _gateway.statements.ToList();

    /// <summary>When it gives a text, that text is the reply to the statement.</summary>
    public Func<string, string?>? fault
    {
        get => _gateway.fault;
        set => _gateway.fault = value;
    }

    /// <summary>For the statements it names, the gateway drops the connection before running them.</summary>
    public Func<string, bool>? down
    {
        get => _gateway.down;
        set => _gateway.down = value;
    }

    /// <summary>For the statements it gives a time, the statement runs and its reply comes that much later.</summary>
    public Func<string, TimeSpan?>? lateafterrun
    {
        get => _gateway.lateafterrun;
        set => _gateway.lateafterrun = value;
    }

    /// <summary>A 51-character code of one place, as printed on the e-ticket.</summary>
    public static string Code(uint id, int place, string formule = "FORMULE", string price = "14,0", DateTime? created = null, char type = 'A')
    {
        var dt = created ?? new DateTime(2026, 1, 1, 10, 0, 0);
        return "!VP" + type + dt.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + dt.ToString("HHmmss", CultureInfo.InvariantCulture)
            + formule.PadRight(16)[..16] + price.PadRight(4)[..4] + id.ToString("D8", CultureInfo.InvariantCulture)
            + place.ToString("D3", CultureInfo.InvariantCulture) + "2F";
    }

    public void Dispose() => _gateway.Dispose();
}

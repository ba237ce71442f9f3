using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A system command for an outside gateway's job.</summary>
public sealed class VenueSysCommand
{
    public int id;
    public int owner = 1;
    public string type = "";
    public DateTime? dt;
    public DateTime? dtack;
    public DateTime? dtresult;
    public string content = "";

    /// <summary>The new quota the command asks for.</summary>
    public string newquotas = "";

    public string result = "";
    public string extradatas = "";

    /// <summary>GETSYSCOMMAND record: 8 fields; absent dates go empty.</summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(type).Field(dt).Field(dtack).Field(dtresult).Field(content).Field(result).Field(extradatas);

    public object? Field(string name) => name switch
    {
        "id" => id,
        "type" => type,
        "content" => content,
        "result" => result,
        _ => throw new VenueRefusal("champ inconnu dans le filtre : " + name),
    };
}

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>Everything the venue holds; also the shape of its demo file.</summary>
public sealed class VenueData
{
    /// <summary>The scrambler mask the file's passwords were scrambled with ("0x1F").</summary>
    public string pwmask = "";

    public List<VenueOwner> owners = new();
    public List<VenueRoom> rooms = new();
    public List<VenueUser> users = new();
    public List<VenueCompany> companies = new();
    public List<VenueShow> shows = new();
    public List<VenueReserve> reserves = new();
    public List<VenuePaymentMethod> pms = new();
    public List<VenueTask> tasks = new();
    public List<VenueCalendarEvent> calendars = new();
    public List<VenueAgendaEvent> agendas = new();
    public List<VenueJournalEntry> journal = new();
    public List<VenueCashMove> cashmoves = new();
    public List<VenueSysCommand> syscommands = new();
    /// <summary>Prepaid e-tickets: they live in the e-ticket gateway's table, not in the venue.</summary>
    public List<VenueEticket> etickets = new();

    public Dictionary<string, string> globals = new(StringComparer.Ordinal);

    /// <summary>The SMS that PUSHSMS asked for, oldest first.</summary>
    public List<VenueSms> smsoutbox = new();
}

using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    private const int UserFields = 21;
    private const int CompanyFields = 16;

    public int parseusers(string r)
    {
        var list = v_users = new List<v_user>();
        ReadRecords(r, list, UserFields, BuildUser);
        return 0;
    }

    /// <summary>Users of a payload, outside the cached list (a read-back must not replace the screen's list).</summary>
    public static List<v_user> readusers(string payload)
    {
        var list = new List<v_user>();
        ReadRecords(payload, list, UserFields, BuildUser);
        return list;
    }

    // The received password is the record's: a drawn one would only be thrown away.
    private static v_user BuildUser(WireRecord f) => new(f.Text(14))
    {
        id = f.Int(0),
        firstname = f.Text(1),
        lastname = f.Text(2),
        login = f.Text(3),
        email = f.Text(4),
        creationdate = f.Date(5),
        lastlogindate = f.Date(6),
        status = f.Text(7),
        companies = f.Text(8),
        owners = f.Text(9),
        rooms = f.Text(10),
        eoudate = f.Date(11),
        phone = f.Text(12),
        postaladd = f.Text(13),
        titre = f.Text(15),
        nationalite = f.Text(16),
        numss = f.Text(17),
        numcongesspectacle = f.Text(18),
        // Stored year first, shown day first; the raw value is kept beside it.
        datenaissance = FieldReader.ReadBirthDate(f[19]),
        lieunaissance = f.Text(20),
        fdc = f.Text(19),
    };

    public int parsecompanies(string r)
    {
        var list = v_companies = new List<v_company>();
        ReadRecords(r, list, CompanyFields, static f => new v_company
        {
            id = f.Int(0),
            name = f.Text(1),
            emailaddress = f.Text(2),
            postaladdress = f.Text(3),
            town = f.Text(4),
            cp = f.Text(5),
            responsable = f.Text(6),
            tel = f.Text(7),
            pays = f.Text(8),
            infocontrat1 = f.Text(9),
            infocontrat2 = f.Text(10),
            infocontrat3 = f.Text(11),
            infocontrat4 = f.Text(12),
            infocontrat5 = f.Text(13),
            infocontrat6 = f.Text(14),
            infocontrat7 = f.Text(15),
        });
        return 0;
    }
}

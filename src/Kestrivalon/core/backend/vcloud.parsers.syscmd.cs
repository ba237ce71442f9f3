/*
 * Stores a new list in syscmds before reading, so after the first call the field is no longer
 * null, even when no record reaches the eight fields needed.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    private const int SysCmdFields = 8;

    public int parsesyscmd(string r)
    {
        var list = syscmds = new List<v_syscmd>();
        ReadRecords(r, list, SysCmdFields, static f => new v_syscmd
        {
            id = f.Int(0),
            type = f.Text(1),
            dt = f.OptionalDate(2),
            dtack = f.OptionalDate(3),
            dtresult = f.OptionalDate(4),
            content = f.Text(5),
            result = f.Text(6),
            extradatas = f.Text(7),
        });
        return 0;
    }
}

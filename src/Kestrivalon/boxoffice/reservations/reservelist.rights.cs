namespace Kestrivalon.BoxOffice.Reservations;

public partial class reservelist
{
    // The rights test of the shell (vcloud.checkstatus) is not in this branch yet; this is the same
    // rule and goes once it is: one wanted word equal, exactly, to one ";"-separated word.
    private static bool hasright(string? status, string[]? words)
    {
        if (status is null || words is null) return false;
        foreach (var have in status.Split(';'))
            if (Array.IndexOf(words, have) >= 0) return true;
        return false;
    }
}

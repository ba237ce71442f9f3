namespace Kestrivalon.Reports;

/// <summary>The employment contract of one person for one role group, as the hours table builds it.</summary>
public sealed class contrat
{
    public const int actor = 0, crew = 1;

    /// <summary>0 for the role "Comédien", 1 for any other role.</summary>
    public int type;

    public int peopleid;

    /// <summary>The shows paid by the hour or by the fee, in date order.</summary>
    public readonly List<int> showids = new();

    /// <summary>The hours of each show, parallel to <see cref="showids"/>.</summary>
    public readonly List<decimal> heurespershows = new();

    public decimal totalcachets;

    public decimal totalheures;

    /// <summary>The index of the person's contract of that type, appended when there is none yet.</summary>
    public static int getorcreatecontrat(List<contrat> contrats, int peopleid, int ctype)
    {
        var i = contrats.FindIndex(c => c.peopleid == peopleid && c.type == ctype);
        if (i >= 0) return i;
        contrats.Add(new contrat { peopleid = peopleid, type = ctype });
        return contrats.Count - 1;
    }
}

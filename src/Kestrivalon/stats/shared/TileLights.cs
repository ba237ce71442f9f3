using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>
/// The sixteen follow-up lights of a dashboard tile or list row: lights 0 to 7 for the first
/// typed steps to do before the show, 8 to 15 for those after it. The lights read older titles
/// as today's, show some steps in lower-case kinds (half intensity while open) and count every
/// listed team member, known user or not; the editor reads the same text without these twists.
/// </summary>
public static class TileLights
{
    public const int count = 16;

    public static readonly RgbaColour dimred = Tokens.StepLateOpen;
    public static readonly RgbaColour dimyellow = Tokens.StepPendingOpen;

    /// <summary>
    /// Each light's colour, null where the template's colour stays; the whole array is null when
    /// the show has no checklist, and then the lights are hidden.
    /// </summary>
    public static RgbaColour?[]? Read(string? status, string? peoples, DateTime dt, DateTime now)
    {
        if (string.IsNullOrEmpty(status)) return null;
        var steps = Checklist.Read(status);
        foreach (var s in steps) Remap(s);
        var team = TeamEntry.Read(peoples);
        var states = Checklist.States(steps, s => Persons(s, team));
        var lights = new RgbaColour?[count];
        int nb = 0, na = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (states[i] is not { } state) continue;
            var colour = Colour(s, state, dt, now);
            if (s.before)
            {
                if (nb < Checklist.colouredperkind) lights[nb] = colour;
                nb++;
            }
            else
            {
                if (na < Checklist.colouredperkind) lights[Checklist.colouredperkind + na] = colour;
                na++;
            }
        }
        return lights;
    }

    /// <summary>Older titles read as today's; steps that others complete are lower-case kinds.</summary>
    private static void Remap(ChecklistStep s)
    {
        s.title = s.title switch
        {
            "devis et dispos demandés" => PeopleSteps.request,
            "devis reçu" => PeopleSteps.quotereceived,
            _ => s.title,
        };
        if (s.kind == "B" && s.title is "contrat reçu signé et vérifié" or PeopleSteps.quotereceived or PeopleSteps.availability) s.kind = "b";
        else if (s.kind == "A" && s.title is "facture reçue" or PeopleSteps.invoice) s.kind = "a";
    }

    private static (int persons, int done) Persons(ChecklistStep s, List<TeamEntry> team)
    {
        if (!PeopleSteps.IsPeopleStep(s.title)) return (0, 0);
        int n = 0, done = 0;
        foreach (var e in team)
        {
            if (!PeopleSteps.Lists(s.title, e, tiles: true)) continue;
            if (Checklist.PersonDone(s.history, n) || (s.title == PeopleSteps.availability && e.confirmed == "1")) done++;
            n++;
        }
        return (n, done);
    }

    private static RgbaColour? Colour(ChecklistStep s, int state, DateTime dt, DateTime now)
    {
        if (s.kind is "B" or "A") return Checklist.ColourOf(s, state, dt, now);
        if (!s.before && !(dt < now)) return null;
        return state switch
        {
            1 => Checklist.green,
            0 => Checklist.IsLate(s, dt, now) ? dimred : dimyellow,
            _ => null,
        };
    }
}

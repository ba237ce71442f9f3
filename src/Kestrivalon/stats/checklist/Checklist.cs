using System.Globalization;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>
/// The follow-up checklist held in a show's <c>status</c>: six ";"-separated fields a step
/// (number, title, kind, days, prerequisite, history). One reader and one set of writers for
/// every place that shows or changes it (tile lights, list lights, the editor); the text format
/// must stay what the back-end and the reports read.
/// </summary>
public static class Checklist
{
    public const int fieldsperstep = 6;

    /// <summary>Only the first eight typed steps of each kind get a colour (and a light).</summary>
    public const int colouredperkind = 8;

    /// <summary>Person ticks live in bits 1 to 15 of a step's value.</summary>
    public const uint personmask = 65534;

    public const string model0 =
        "1;contrat envoyé;B;120;;;2;contrat reçu signé et vérifié;b;120;1;;3;contrat envoyé signé;B;120;2;;4;caisse vérifiée;A;3;;;5;stats envoyées;A;3;4;;6;facture reçue;a;7;5;;7;paiement effectué;A;3;6;;8;déclaration des droits;A;4;3;;9;facture droits reçue;a;4;8;;10;droits payés;a;4;8;;";

    public const string model1 =
        "1;devis (ou contrat et déclaration pour cachet demandée) et dispos demandés;B;120;;;2;devis reçu (ou contrat signé);b;120;1;;3;dispo ok;b;120;1;;4;caisse vérifiée;A;3;;;5;stats envoyées (si pas cachet);A;3;4;;6;facture reçue (si pas cachet);a;7;5;;7;paiement effectué;A;3;6;;8;déclaration des droits;A;4;;;9;facture droits reçue;a;4;8;;10;droits payés;a;4;8;;";

    public static readonly RgbaColour green = Tokens.StepDone;
    public static readonly RgbaColour red = Tokens.StepLate;
    public static readonly RgbaColour yellow = Tokens.StepPending;

    private static readonly CultureInfo french = ScreenFormats.French;

    /// <summary>The text a model starts a checklist with; any position but 0 and 1 gives the empty text.</summary>
    public static string Model(int modelpos) => modelpos switch
    {
        0 => model0,
        1 => model1,
        _ => "",
    };

    /// <summary>
    /// The steps of a status, in order. A group whose number is not its position from 1, or that
    /// lacks fields, is skipped whole; the groups after it keep their own positions.
    /// </summary>
    public static List<ChecklistStep> Read(string? status)
    {
        var steps = new List<ChecklistStep>();
        if (string.IsNullOrEmpty(status)) return steps;
        var f = status.Split(';');
        for (var g = 0; (g + 1) * fieldsperstep <= f.Length; g++)
        {
            var b = g * fieldsperstep;
            if (!FieldReader.TryReadInt(f[b], out var number) || number != g + 1) continue;
            var s = new ChecklistStep
            {
                item = g,
                number = number,
                title = f[b + 1],
                kind = f[b + 2],
                days = f[b + 3],
                prerequisite = f[b + 4],
                history = f[b + 5],
            };
            s.typed = s.kind is "A" or "B" or "a" or "b" && FieldReader.TryReadInt(s.days, out s.daysvalue);
            if (!s.typed) s.daysvalue = 0;
            s.rawvalue = FieldReader.TryReadInt(LastValue(s.history) ?? "", out var v) ? v : 0;
            steps.Add(s);
        }
        return steps;
    }

    /// <summary>The first part of the history's last complete triple, null when it has none.</summary>
    public static string? LastValue(string history)
    {
        if (history.Length == 0) return null;
        var parts = history.Split('$');
        var n = parts.Length;
        return n < 3 ? null : parts[3 * (n / 3) - 3];
    }

    /// <summary>The history's value as a person mask; 0 when there is none or it is no unsigned 32-bit number.</summary>
    public static uint Mask(string history) =>
        uint.TryParse(LastValue(history), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;

    /// <summary>True when the history holds a readable mask whose bit for person row <paramref name="row"/> is set.</summary>
    public static bool PersonDone(string history, int row) => row >= 0 && row < 31 && (Mask(history) & (1u << (row + 1))) != 0;

    /// <summary>
    /// States of the typed steps, by step (untyped steps get null): -1 blocked, 1 done, 0 open,
    /// else the raw value. <paramref name="persons"/> gives a step's listed persons and how many
    /// of them are done, (0, 0) for a plain step. A prerequisite only blocks when an earlier typed
    /// step carries its number and that step's state is 0 or less.
    /// </summary>
    public static int?[] States(IReadOnlyList<ChecklistStep> steps, Func<ChecklistStep, (int persons, int done)>? persons = null)
    {
        var states = new int?[steps.Count];
        var known = new Dictionary<int, int>();
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (!s.typed) continue;
            int state;
            if (FieldReader.TryReadInt(s.prerequisite, out var p) && known.TryGetValue(p, out var before) && before <= 0)
            {
                state = -1;
            }
            else
            {
                var (n, done) = persons?.Invoke(s) ?? (0, 0);
                state = n > 0 ? (done == n ? 1 : 0) : s.rawvalue;
            }
            states[i] = state;
            known[s.number] = state;
        }
        return states;
    }

    /// <summary>Whole days from now to the show, truncated toward zero.</summary>
    public static int DaysTo(DateTime dt, DateTime now) => (int)Math.Truncate((dt - now).TotalDays);

    /// <summary>
    /// Whether an open step is late: a "before" step once fewer days than its days remain; an
    /// "after" step once the show is past by more than its days. Days 0 is never late.
    /// </summary>
    public static bool IsLate(ChecklistStep s, DateTime dt, DateTime now)
    {
        if (s.daysvalue == 0) return false;
        var d = DaysTo(dt, now);
        if (s.before) return d < s.daysvalue;
        return dt < now && s.daysvalue < -d;
    }

    /// <summary>
    /// Colour of value <paramref name="v"/> of a typed step: green done, red late, yellow pending,
    /// none for other values and for an "after" step while the show is not past.
    /// </summary>
    public static RgbaColour? ColourOf(ChecklistStep s, int v, DateTime dt, DateTime now)
    {
        if (!s.typed) return null;
        if (!s.before && !(dt < now)) return null;
        return v switch
        {
            1 => green,
            0 => IsLate(s, dt, now) ? red : yellow,
            _ => null,
        };
    }

    /// <summary>For each step, its place among the typed steps of its kind (0-based), or -1 when untyped.</summary>
    public static int[] KindRanks(IReadOnlyList<ChecklistStep> steps)
    {
        var ranks = new int[steps.Count];
        int nb = 0, na = 0;
        for (var i = 0; i < steps.Count; i++)
            ranks[i] = !steps[i].typed ? -1 : steps[i].before ? nb++ : na++;
        return ranks;
    }

    /// <summary>The colour of every step by its state; steps past the eighth typed one of their kind get none.</summary>
    public static RgbaColour?[] Colours(IReadOnlyList<ChecklistStep> steps, int?[] states, DateTime dt, DateTime now)
    {
        var ranks = KindRanks(steps);
        var colours = new RgbaColour?[steps.Count];
        for (var i = 0; i < steps.Count; i++)
            if (states[i] is { } v && ranks[i] < colouredperkind) colours[i] = ColourOf(steps[i], v, dt, now);
        return colours;
    }

    /// <summary>Whether the editor shows the step done: state 1, but an "after" step only once the show is past.</summary>
    public static bool ShownDone(ChecklistStep s, int? state, DateTime dt, DateTime now) =>
        state == 1 && (s.before || dt < now);

    /// <summary>The step at <paramref name="item"/> marked done or not: one new triple, "1" or "0".</summary>
    public static string MarkStep(string status, int item, bool val, DateTime now, string email) =>
        Rewrite(status, item, _ => val ? "1" : "0", now, email);

    /// <summary>
    /// Person row <paramref name="subitem"/> of the step at <paramref name="item"/> ticked or not,
    /// in the step's mask (bits 1 to 15 kept); <paramref name="subitem"/> -1 marks the step itself.
    /// </summary>
    public static string MarkPerson(string status, int item, int subitem, bool val, DateTime now, string email) =>
        Rewrite(status, item, history =>
        {
            if (subitem < 0) return val ? "1" : "0";
            var mask = Mask(history);
            // Beyond bit 31 a shift would wrap round onto a low bit; such rows have no bit at all.
            if (subitem + 1 < 32)
            {
                var bit = 1u << (subitem + 1);
                mask = val ? mask | bit : mask & ~bit;
            }
            return (mask & personmask).ToString(CultureInfo.InvariantCulture);
        }, now, email);

    /// <summary>
    /// The login e-mail as it goes into a triple: a "$" would split the triple, a "*" or a control
    /// character would make the text unsendable; each becomes ",", as ";" does.
    /// </summary>
    public static string Stamp(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        var chars = email.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] is '$' or '*' or ';' || char.IsControl(chars[i])) chars[i] = ',';
        return new string(chars);
    }

    /// <summary>
    /// Replaces the history of the step at <paramref name="item"/> by one triple of the new value,
    /// the date and the e-mail; every other field is kept, ";" inside a field becomes ",".
    /// A text without that step comes back unchanged.
    /// </summary>
    private static string Rewrite(string status, int item, Func<string, string> value, DateTime now, string email)
    {
        var f = status.Split(';');
        var step = Read(status).FirstOrDefault(s => s.item == item);
        if (step is null) return status;
        var h = item * fieldsperstep + 5;
        f[h] = value(f[h]) + "$" + now.ToString(FieldWriter.FrenchDateFormat, french) + "$" + Stamp(email);
        for (var i = 0; i < f.Length; i++) f[i] = f[i].Replace(';', ',');
        return string.Join(";", f);
    }
}

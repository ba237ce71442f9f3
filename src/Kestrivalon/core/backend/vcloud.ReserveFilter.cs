using System.Globalization;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// The reservation condition of GETRESERVES2, in the back-end's query language. The back-end
    /// runs it as it comes, so it is made here only from integers and dates, never from text a
    /// user typed or a record carried.
    /// </summary>
    public sealed class ReserveFilter
    {
        // Terms joined by "or": parenthesised before they are joined with "AND".
        private readonly bool _disjunction;

        private ReserveFilter(string text, bool disjunction = false)
        {
            this.text = text;
            _disjunction = disjunction;
        }

        /// <summary>The condition as the back-end receives it.</summary>
        public string text { get; }

        /// <summary>Every reservation of the owner.</summary>
        public static ReserveFilter All { get; } = new("true");

        /// <summary>"id=" and one reservation's id.</summary>
        public static ReserveFilter IdIs(int id) => new("id=" + FieldWriter.Int(id));

        /// <summary>"showid IN (" and the ids joined by "," and ")"; no id selects nothing.</summary>
        public static ReserveFilter ShowIdIn(IEnumerable<int> showids)
        {
            var ids = string.Join(",", showids.Select(FieldWriter.Int));
            return ids.Length == 0 ? Nothing : new("showid IN (" + ids + ")");
        }

        /// <summary>"showid=" and a show id per show, joined by " or "; no id selects nothing.</summary>
        public static ReserveFilter ShowIdAnyOf(IEnumerable<int> showids)
        {
            var terms = showids.Select(id => "showid=" + FieldWriter.Int(id)).ToList();
            return terms.Count == 0 ? Nothing : new(string.Join(" or ", terms), disjunction: terms.Count > 1);
        }

        /// <summary>Reservations made from <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
        public static ReserveFilter DateBetween(DateTime first, DateTime last) =>
            new("date>=" + Quoted(first) + " AND date<=" + Quoted(last));

        /// <summary>Both conditions.</summary>
        public ReserveFilter And(ReserveFilter other) => new(Operand(this) + " AND " + Operand(other));

        public override string ToString() => text;

        // An empty selection would be "showid IN ()", which the back-end cannot read.
        private static ReserveFilter Nothing { get; } = new("false");

        private static string Operand(ReserveFilter f) => f._disjunction ? "(" + f.text + ")" : f.text;

        // A date as the back-end's condition reads it: quoted, each number without leading zeros.
        private static string Quoted(DateTime d) => string.Create(CultureInfo.InvariantCulture,
            $"'{d.Year}-{d.Month}-{d.Day} {d.Hour}:{d.Minute}:{d.Second}'");
    }
}

using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// The show condition of GETSHOWSDIRTYCOUNT and GETSHOWSQUOTAS, in the back-end's query
    /// language; made only from show ids, for the same reason as <see cref="ReserveFilter"/>.
    /// </summary>
    public sealed class ShowFilter
    {
        private ShowFilter(string text) => this.text = text;

        /// <summary>The condition as the back-end receives it.</summary>
        public string text { get; }

        /// <summary>"id=" and a show id per show, joined by " or "; no id selects nothing.</summary>
        public static ShowFilter AnyId(IEnumerable<int> showids)
        {
            var terms = string.Join(" or ", showids.Select(id => "id=" + FieldWriter.Int(id)));
            return new(terms.Length == 0 ? "false" : terms);
        }

        public override string ToString() => text;
    }
}

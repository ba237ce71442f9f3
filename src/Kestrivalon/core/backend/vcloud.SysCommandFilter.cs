using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// The condition of GETSYSCOMMAND, in the back-end's query language; made only from a
    /// command id, for the same reason as <see cref="ReserveFilter"/>.
    /// </summary>
    public sealed class SysCommandFilter
    {
        private SysCommandFilter(string text) => this.text = text;

        /// <summary>The condition as the back-end receives it.</summary>
        public string text { get; }

        /// <summary>"id=" and the command id.</summary>
        public static SysCommandFilter Id(int id) => new("id=" + FieldWriter.Int(id));

        public override string ToString() => text;
    }
}

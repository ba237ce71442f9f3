using Kestrivalon.Platform;

namespace Kestrivalon.Core.Backend;

/// <summary>The back-end client: one per screen, shared by that screen's controllers and panels.</summary>
public partial class vcloud : Behaviour
{
}

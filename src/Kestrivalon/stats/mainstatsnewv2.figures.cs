using System.Collections;

namespace Kestrivalon.Stats;

// The figures task. Until the sales figures are built it ends at once with nothing to fill, so
// the scheduler goes on to the poll; the figures fill the tiles, day lines and totals here.
public sealed partial class mainstatsnewv2
{
    /// <summary>Creates, without starting, a figures task.</summary>
    public IEnumerator refresh2()
    {
        if (inrefresh2 == 1) yield break;
        inrefresh2 = 1;
        lastrefreshtime2 = now;
        resaliststat = 2;
        inrefresh2 = 0;
    }

    private void GiveUpFigures()
    {
        _figurestask?.Stop();
        _figurestask = null;
        inrefresh2 = 0;
    }
}

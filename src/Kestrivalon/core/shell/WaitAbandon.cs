using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Offers the user a way out of a long wait: once the wait panel has been shown for a few
/// seconds its abandon button appears, and pressing it ends the client's requests in flight as
/// unanswered ones. The screens then read back what a lost write did before writing again.
/// </summary>
public sealed class WaitAbandon : Behaviour
{
    public const long offerafterms = 5_000;

    private readonly WaitPanel _panel;
    private readonly vcloud _cloud;
    private long _shownsince = -1;

    public WaitAbandon(WaitPanel panel, vcloud cloud)
    {
        _panel = panel;
        _cloud = cloud;
        name = "waitabandon";
        panel.abandonbutton.Click += (_, _) => _cloud.abandonrequest();
    }

    public override void Update()
    {
        var now = loop!.clock.NowMs;
        if (!_panel.IsVisible) _shownsince = -1;
        else if (_shownsince < 0) _shownsince = now;
        _panel.abandonbutton.IsVisible = _shownsince >= 0 && now - _shownsince >= offerafterms;
    }
}

using Avalonia.Controls;

namespace Kestrivalon.Platform;

/// <summary>Drives the frame loop from the window's animation frames (they hold 60 Hz; a timer does not).</summary>
public sealed class FrameLoopHost
{
    private readonly TopLevel _top;
    private readonly frameloop _loop;
    private bool _running;

    public FrameLoopHost(TopLevel top, frameloop loop)
    {
        _top = top;
        _loop = loop;
    }

    public void Start()
    {
        if (_running) return;
        _running = true;
        _top.RequestAnimationFrame(OnFrame);
    }

    public void Stop() => _running = false;

    private void OnFrame(TimeSpan _)
    {
        if (!_running) return;
        try
        {
            _loop.Tick();
        }
        finally
        {
            _top.RequestAnimationFrame(OnFrame);
        }
    }
}

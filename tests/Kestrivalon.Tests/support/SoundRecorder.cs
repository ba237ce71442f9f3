using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Support;

/// <summary>The sound player of the tests: it keeps the clips asked for and counts one as playing for its length on the test clock.</summary>
public sealed class SoundRecorder(IClock clock) : ISoundPlayer
{
    private long _until;

    public List<string> played { get; } = new();

    public void Play(SoundClip clip)
    {
        played.Add(clip.name);
        _until = Math.Max(_until, clock.NowMs + clip.durationms);
    }

    public bool isplaying => !nooutput && clock.NowMs < _until;

    /// <summary>True: the device has no audio output.</summary>
    public bool nooutput { get; set; }

    public void Clear() => played.Clear();
}

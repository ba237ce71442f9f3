namespace Kestrivalon.Platform;

/// <summary>Plays short clips of our own; the screens go through <see cref="AppServices.sound"/> and tests put a recorder there.</summary>
public interface ISoundPlayer
{
    /// <summary>Plays the clip once, from the start. Returns at once: the frame never waits for audio.</summary>
    void Play(SoundClip clip);

    /// <summary>A clip asked for is still sounding (false where the device has no audio).</summary>
    bool isplaying { get; }

    /// <summary>The device is known to have no audio output: every clip is silent.</summary>
    bool nooutput => false;

    /// <summary>Opens the output ahead of the first clip, without waiting, so that a missing one is known early.</summary>
    void Prepare()
    {
    }
}

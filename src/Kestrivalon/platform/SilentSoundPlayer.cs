namespace Kestrivalon.Platform;

/// <summary>Plays nothing: the player before the application has started its own.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public void Play(SoundClip clip)
    {
    }

    public bool isplaying => false;
}

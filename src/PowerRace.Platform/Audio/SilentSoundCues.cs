namespace PowerRace.Platform.Audio;

/// <summary>The headless host's and a deviceless window's sound: every cue is silence.</summary>
public sealed class SilentSoundCues : ISoundCues
{
    public bool Muted { get; set; }

    public void Play(string cue)
    {
    }
}

namespace PowerRace.Platform.Audio;

/// <summary>
/// Where the game sends its sound cues: a short sound by name ("laser", "break", "button" …), fire and forget.
/// Play is called from per-frame code, so an implementation allocates nothing per call and never throws: a cue
/// it has no sound for, or a missing audio device, is silence.
/// </summary>
public interface ISoundCues
{
    /// <summary>Plays the cue's sound once (unless muted).</summary>
    void Play(string cue);

    /// <summary>While true nothing is heard.</summary>
    bool Muted { get; set; }
}

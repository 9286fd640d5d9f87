using PowerRace.Platform;
using PowerRace.Platform.Audio;
using Raylib_cs;

namespace PowerRace.Desktop.Window.Audio;

/// <summary>
/// The window's sound device: opens raylib's audio, makes every cue's sound once, and plays a cue by name with a
/// dictionary lookup (nothing allocated per call). Without an audio device it stays silent and says so once in
/// the log; the game never notices.
/// </summary>
internal sealed unsafe class RaylibSoundCues : ISoundCues, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private bool _open;

    private RaylibSoundCues()
    {
    }

    public bool Muted { get; set; }

    /// <summary>Whether a device plays the cues.</summary>
    public bool Audible => _open;

    /// <summary>Opens the audio device and makes <paramref name="cues"/>' sounds; silent (logged once) when there is no device.</summary>
    public static RaylibSoundCues Open(IEnumerable<string> cues, Debug log)
    {
        ArgumentNullException.ThrowIfNull(cues);
        ArgumentNullException.ThrowIfNull(log);
        var device = new RaylibSoundCues();
        try
        {
            Raylib.InitAudioDevice();
            device._open = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            device._open = false;
        }

        if (!device._open)
        {
            log.LogWarning("No audio device: the game runs silent.", "sound");
            return device;
        }

        foreach (var cue in cues)
        {
            if (SoundSynth.Make(cue) is { } samples)
            {
                device._sounds[cue] = Load(samples);
            }
        }

        return device;
    }

    public void Play(string cue)
    {
        if (!_open || Muted || cue is null || !_sounds.TryGetValue(cue, out var sound))
        {
            return;
        }

        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private static Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            // LoadSoundFromWave copies the samples into the device's own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}

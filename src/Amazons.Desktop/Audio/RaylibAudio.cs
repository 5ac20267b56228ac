using Amazons.Platform;
using Raylib_cs;

namespace Amazons.Desktop.Audio;

/// <summary>Plays the synthesised sounds; without a sound device it stays silent after one log line.</summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new();
    private float _volume = 1;
    public bool Ready { get; }

    public RaylibAudio(Action<string> log)
    {
        if (NoSoundHardware())
        {
            log("no audio device: the game runs silent");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log("no audio device: the game runs silent");
            return;
        }
        foreach (var clip in new[] { SoundClip.Move, SoundClip.Arrow, SoundClip.End, SoundClip.Refused })
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(SoundSynth.Samples(clip)));
            _sounds[clip] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    // Opening a device on a machine without one floods the terminal with driver messages; look first.
    private static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            bool soundServer = runtime.Length > 0 && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
            bool cards = File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
            return !soundServer && !cards;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (Ready)
                Raylib.SetMasterVolume(_volume);
        }
    }

    public void Play(SoundClip clip)
    {
        if (Ready && _sounds.TryGetValue(clip, out var sound))
            Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!Ready)
            return;
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}

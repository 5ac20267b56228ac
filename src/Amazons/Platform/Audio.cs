namespace Amazons.Platform;

public enum SoundClip
{
    None,
    Move,
    Arrow,
    End,
    /// <summary>A press on the board that did nothing.</summary>
    Refused,
}

/// <summary>The backend's sound output. A device that cannot play stays silent.</summary>
public interface IAudioDevice
{
    void Play(SoundClip clip);
    /// <summary>Application-wide listener volume, 0 to 1.</summary>
    float MasterVolume { get; set; }
}

public sealed class SilentAudio : IAudioDevice
{
    public readonly List<SoundClip> Played = new();
    public float MasterVolume { get; set; } = 1;
    public void Play(SoundClip clip) => Played.Add(clip);
}

/// <summary>A sound channel holding one clip, played from the start when told.</summary>
public sealed class AudioSource : Component
{
    public SoundClip Clip;

    public void Play()
    {
        if (Clip != SoundClip.None)
            Host.Audio.Play(Clip);
    }
}

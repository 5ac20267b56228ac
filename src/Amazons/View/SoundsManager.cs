using Amazons.Platform;

namespace Amazons.View;

/// <summary>Plays the match's three sounds on independent channels.</summary>
public sealed class SoundsManager : Component
{
    public SoundClip move_sound = SoundClip.Move;
    public SoundClip end_sound = SoundClip.End;
    public SoundClip fire_sound = SoundClip.Arrow;
    public AudioSource move_source = null!;
    public AudioSource end_source = null!;
    public AudioSource fire_source = null!;

    protected internal override void Start()
    {
        move_source.Clip = move_sound;
        end_source.Clip = end_sound;
        fire_source.Clip = fire_sound;
    }

    public void PlayMove() => move_source.Play();
    public void PlayArrowFire() => fire_source.Play();
    public void PlayEnd() => end_source.Play();
}

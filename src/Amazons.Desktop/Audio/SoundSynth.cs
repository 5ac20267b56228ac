using Amazons.Platform;

namespace Amazons.Desktop.Audio;

/// <summary>The game's sounds, synthesised as 16-bit mono PCM and wrapped as WAV files in memory.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[] Samples(SoundClip clip) => clip switch
    {
        SoundClip.Move => Move(),
        SoundClip.Arrow => Arrow(),
        SoundClip.End => End(),
        SoundClip.Refused => Refused(),
        _ => Array.Empty<float>(),
    };

    /// <summary>A wooden knock: a falling low tone under a short filtered click.</summary>
    private static float[] Move()
    {
        var s = new float[(int)(SampleRate * 0.16)];
        var noise = new Noise(7);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 150 + 120 * MathF.Exp(-t * 40);
            float tone = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 28);
            lp += (noise.Next() - lp) * 0.35f;
            float click = lp * MathF.Exp(-t * 180);
            s[i] = 0.75f * tone + 0.55f * click;
        }
        return Fade(s);
    }

    /// <summary>A short whoosh rising in pitch, then a soft thud where the arrow lands.</summary>
    private static float[] Arrow()
    {
        var s = new float[(int)(SampleRate * 0.3)];
        var noise = new Noise(11);
        float bp1 = 0, bp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.04f + 0.25f * MathF.Min(t / 0.18f, 1);
            float n = noise.Next();
            bp1 += (n - bp1) * cutoff;
            bp2 += (bp1 - bp2) * cutoff;
            float env = t < 0.18f ? MathF.Sin(MathF.PI * t / 0.18f) : 0;
            float whoosh = (bp1 - bp2) * env * 1.6f;
            float tt = t - 0.18f;
            float thud = tt > 0 ? MathF.Sin(2 * MathF.PI * 95 * tt) * MathF.Exp(-tt * 35) : 0;
            s[i] = whoosh + 0.7f * thud;
        }
        return Fade(s);
    }

    /// <summary>A soft, low double tap: quieter and duller than a move.</summary>
    private static float[] Refused()
    {
        var s = new float[(int)(SampleRate * 0.2)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tap(float at) => t < at ? 0 : MathF.Sin(2 * MathF.PI * 210 * (t - at)) * MathF.Exp(-(t - at) * 45);
            s[i] = 0.35f * (tap(0) + 0.7f * tap(0.09f));
        }
        return Fade(s);
    }

    /// <summary>A rising three-note chime.</summary>
    private static float[] End()
    {
        var s = new float[(int)(SampleRate * 1.3)];
        float[] notes = { 523.25f, 659.25f, 783.99f };
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(SampleRate * 0.14f * k);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = MathF.Exp(-t * 3.2f) * MathF.Min(t / 0.005f, 1);
                float f = notes[k];
                s[i] += 0.3f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(4 * MathF.PI * f * t) + 0.12f * MathF.Sin(6 * MathF.PI * f * t));
            }
        }
        return Fade(s);
    }

    private static float[] Fade(float[] s)
    {
        int n = Math.Min(s.Length, SampleRate / 100);
        for (int i = 0; i < n; i++)
            s[s.Length - 1 - i] *= i / (float)n;
        float peak = s.Max(MathF.Abs);
        if (peak > 0.95f)
            for (int i = 0; i < s.Length; i++)
                s[i] *= 0.95f / peak;
        return s;
    }

    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples)
            w.Write((short)Math.Clamp(MathF.Round(v * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    private struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed * 2654435761u + 1;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2 - 1;
        }
    }
}

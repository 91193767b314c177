/*
 * Generates mono clips from arithmetic alone, at one fixed sample rate. Tones, chords and melodies
 * size a buffer from their duration and share one oscillator loop, Render, which adds into that
 * buffer and scales each sample by the envelope's level at that moment. Note names are turned into
 * hertz by counting semitones from A4. Noise comes from a generator seeded with the clip's name,
 * so the same name and arguments give the same samples again. No state is kept between calls.
 */
namespace Trials.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain as a level in [0, 1].</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.12f, 0.35f, 0.08f);
    public static readonly Envelope Soft = new(0.03f, 0.1f, 0.8f, 0.15f);
    /// <summary>
    /// With sustain at 0 the sound is silent from 0.082 s on, however long the note is.
    /// </summary>
    public static readonly Envelope Percussive = new(0.002f, 0.08f, 0f, 0.02f);

    /// <summary>The level at time t of a note lasting <paramref name="length"/> seconds (release included).</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length)
        {
            return 0f;
        }
        var releaseStart = MathF.Max(0f, length - Release);
        float level;
        if (t < Attack)
        {
            level = t / MathF.Max(Attack, 1e-6f);
        }
        else if (t < Attack + Decay)
        {
            // Falls linearly from 1 to Sustain. Pluck at 0.065 s is halfway through its decay: 1 -
            // 0.65 * 0.5 = 0.675.
            level = 1f - ((1f - Sustain) * ((t - Attack) / MathF.Max(Decay, 1e-6f)));
        }
        else
        {
            level = Sustain;
        }
        // Release scales whatever level attack or decay has reached, so a note too short to reach
        // sustain still fades. A 0.5 s Pluck starts releasing at 0.42 s, and at 0.46 s stands at
        // 0.35 * 0.5 = 0.175.
        if (t >= releaseStart && Release > 0f)
        {
            level *= 1f - ((t - releaseStart) / Release);
        }
        return level;
    }
}

/// <summary>A note of a melody: a frequency (0 for a rest) and a length in seconds.</summary>
public readonly record struct Note(float Frequency, float Duration)
{
    public static Note Rest(float duration) => new(0f, duration);

    /// <summary>From a name such as "A4", "C#5" or "Eb3".</summary>
    public static Note Named(string name, float duration) => new(Synth.Frequency(name), duration);
}

/// <summary>Makes the game's sounds in code: tones, noise bursts, chords and melodies.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    private static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Frequency in hertz of a note name ("A4" = 440).</summary>
    public static float Frequency(string name)
    {
        var octaveAt = name.IndexOfAny("-0123456789".ToCharArray());
        // Index 0 means there is no letter before the octave, and -1 that there is no octave; both
        // are rejected.
        if (octaveAt <= 0 || !int.TryParse(name[octaveAt..], System.Globalization.CultureInfo.InvariantCulture, out var octave))
        {
            throw new ArgumentException($"Not a note: \"{name}\".", nameof(name));
        }
        var pitch = name[..octaveAt].Replace("b", "", StringComparison.Ordinal);
        var index = Array.IndexOf(Names, pitch.ToUpperInvariant());
        if (index < 0)
        {
            throw new ArgumentException($"Not a note: \"{name}\".", nameof(name));
        }
        // A flat is looked up as its natural and then lowered one step: "Eb3" finds E at 4 and
        // becomes 3, the D# entry. "Cb4" gives -1, which the sum below turns into B3.
        if (name[..octaveAt].EndsWith('b'))
        {
            index--;
        }
        // A is entry 9, so A4 gives 0. "C#5" gives 1 - 9 + 12 = 4 semitones, about 554.4 Hz.
        var semitones = index - 9 + ((octave - 4) * 12);
        return 440f * MathF.Pow(2f, semitones / 12f);
    }

    /// <summary>One tone, optionally sliding in pitch to <paramref name="endFrequency"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.5f, float? endFrequency = null)
    {
        var samples = new float[Count(duration)];
        Render(samples, 0, frequency, endFrequency ?? frequency, duration, wave, envelope ?? Envelope.Pluck, volume, Seed(name));
        return new AudioClip(name, samples);
    }

    /// <summary>A burst of white noise that decays exponentially (hits, splashes, whooshes).</summary>
    public static AudioClip Noise(string name, float duration, float decay = 12f, float volume = 0.4f)
    {
        var samples = new float[Count(duration)];
        var seed = Seed(name);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // At the default decay of 12 the burst is down to about 5% after 0.25 s.
            samples[i] = NextNoise(ref seed) * volume * MathF.Exp(-decay * t);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Several tones at once, mixed without clipping.</summary>
    public static AudioClip Chord(string name, IReadOnlyList<float> frequencies, float duration, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.5f)
    {
        var samples = new float[Count(duration)];
        var seed = Seed(name);
        foreach (var f in frequencies)
        {
            // Each tone gets an equal share of the volume, so three tones at 0.5 peak at about
            // 0.167 each and their sum stays within 0.5.
            Render(samples, 0, f, f, duration, wave, envelope ?? Envelope.Soft, volume / MathF.Max(1, frequencies.Count), seed);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Notes one after another.</summary>
    public static AudioClip Melody(string name, IReadOnlyList<Note> notes, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.45f)
    {
        var total = 0f;
        foreach (var n in notes)
        {
            total += n.Duration;
        }
        var samples = new float[Count(total)];
        var at = 0;
        var seed = Seed(name);
        foreach (var n in notes)
        {
            if (n.Frequency > 0f)
            {
                Render(samples, at, n.Frequency, n.Frequency, n.Duration, wave, envelope ?? Envelope.Pluck, volume, seed);
            }
            // A rest only moves the position on, leaving the buffer's zeros as silence.
            at += Count(n.Duration);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Clips laid over each other from the start, as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var length = 0;
        foreach (var c in clips)
        {
            length = Math.Max(length, c.Samples.Length);
        }
        // Samples are added index by index and the result carries the default rate, so the clips
        // passed in need to be at SampleRate.
        var samples = new float[length];
        foreach (var c in clips)
        {
            for (var i = 0; i < c.Samples.Length; i++)
            {
                samples[i] += c.Samples[i];
            }
        }
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return new AudioClip(name, samples);
    }

    private static int Count(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    private static void Render(float[] into, int offset, float f0, float f1, float duration, Waveform wave, Envelope env, float volume, uint seed)
    {
        // Melody rounds each note separately but sizes its buffer from the total, so the notes can
        // overrun it. Three notes of 100.6 samples take 101 each, 303 in a buffer of 302; the last
        // is cut to 100.
        var n = Math.Min(Count(duration), into.Length - offset);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = f0 + ((f1 - f0) * (t / duration));
            // Phase is summed step by step rather than computed as f * t, so the wave stays
            // continuous while the frequency slides.
            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.PI * 2f),
                Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Waveform.Saw => ((2f * p) - 1f) * 0.7f,
                _ => NextNoise(ref seed),
            };
            into[offset + i] += s * volume * env.Level(t, duration);
        }
    }

    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        // Zero must not get through: the shifts and xors in NextNoise would keep it at zero and
        // every sample would be -1.
        return h == 0 ? 1u : h;
    }

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        // The low 16 bits, 0 to 65535, map onto -1 to 1.
        return ((s & 0xFFFF) / 32767.5f) - 1f;
    }
}

/*
 * Computes the game's sound effects and tunes as sample data. Simple sounds are a single Synth
 * tone or melody, and layered ones pass several clips to Mix. Sounds that need their own shaping
 * fill a float buffer sample by sample, with helpers such as Noise, Voice and Ping, and finish in
 * Clip, which limits and wraps the samples. Noise made here starts from a fixed seed inside each
 * method, so those buffers come out the same on each call. Nothing is stored in this class, so a
 * caller that plays a sound often should keep the clip.
 */
using Trials.Engine.Audio;

namespace Trials.Game.Shell;

/// <summary>Every clip of the game, made in code so nothing is loaded from disk.</summary>
public static class SoundClips
{
    /// <summary>
    /// Lengths and pitches are computed from this rate, so they hold if it changes. The smoothing
    /// factors and the Resonator radius work per sample, so their sound would shift.
    /// </summary>
    private const int Rate = Synth.SampleRate;

    public static AudioClip Dead() => Mix("dead",
        Synth.Tone("dead.thud", 110f, 0.35f, Waveform.Sine, Envelope.Percussive, 0.8f, 45f),
        Synth.Noise("dead.hit", 0.18f, 26f, 0.35f));

    /// <summary>A sharp crack, then bright shards tinkling down.</summary>
    public static AudioClip Glass()
    {
        var s = new float[Count(0.9f)];
        var seed = 7u;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // The crack fades fast: after 0.1 s it is down to e^-4, about 2 percent.
            s[i] += Noise(ref seed) * 0.6f * MathF.Exp(-40f * t);
        }
        float[] shards = [2637f, 3520f, 3136f, 4186f, 2794f, 3951f, 2349f];
        for (var k = 0; k < shards.Length; k++)
        {
            // Shards start 0.09 s apart, the last at 0.57 s. Its full ring of 0.54 s would pass
            // the 0.9 s buffer, so Ping stops it at the end, when it has faded to about 1.5
            // percent.
            Ping(s, 0.03f + (k * 0.09f), shards[k], 0.18f, 0.22f);
        }
        return Clip("glass", s);
    }

    /// <summary>A hard noise crack with a low boom under it.</summary>
    public static AudioClip Gunshot()
    {
        var s = new float[Count(0.45f)];
        var seed = 11u;
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var n = Noise(ref seed);
            // A running average that moves 8 percent towards each new noise value, which leaves
            // only the rumble. It is quiet, hence the gain of 2.4 below, and its slower decay lets
            // it outlast the crack.
            low += 0.08f * (n - low);
            s[i] = (n * 0.7f * MathF.Exp(-55f * t)) + (low * 2.4f * MathF.Exp(-9f * t)) + (0.5f * MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-14f * t));
        }
        return Clip("gunshot", s);
    }

    public static AudioClip Jump() => Synth.Tone("jump", 280f, 0.22f, Waveform.Square, new Envelope(0.005f, 0.05f, 0.6f, 0.06f), 0.3f, 720f);

    /// <summary>A two-note chime: the turn that lets everyone move.</summary>
    public static AudioClip Mini1a() => Synth.Melody("mini1a", [Note.Named("G5", 0.14f), Note.Named("C6", 0.3f)], Waveform.Sine, Envelope.Pluck, 0.5f);

    /// <summary>A low warning buzz: the watcher is looking.</summary>
    public static AudioClip Mini1b() => Synth.Melody("mini1b", [Note.Named("E3", 0.16f), Note.Named("C3", 0.34f)], Waveform.Saw, Envelope.Soft, 0.45f);

    public static AudioClip Needle() => Synth.Tone("needle", 3200f, 0.07f, Waveform.Triangle, Envelope.Percussive, 0.35f, 2600f);

    /// <summary>A creaking rope strain that loops cleanly.</summary>
    public static AudioClip Pulling()
    {
        // The length is what makes the loop meet: 1.2 s holds 3 turns of the 2.5 Hz wobble, 6 of
        // the 5 Hz swell and 66 of the 55 Hz saw. Another length or rate must keep all three
        // whole.
        var s = new float[Count(1.2f)];
        var seed = 5u;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var wobble = 1f + (0.5f * MathF.Sin(2f * MathF.PI * 2.5f * t));
            s[i] = ((0.25f * Saw(t * 55f * wobble)) + (0.1f * Noise(ref seed))) * (0.6f + (0.4f * MathF.Sin(2f * MathF.PI * (5f / 6f) * t * 6f)));
        }
        return Clip("pulling", s);
    }

    /// <summary>A falling, vibrating voice-like wail.</summary>
    public static AudioClip Scream()
    {
        var s = new float[Count(1.3f)];
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // The pitch falls from 900 Hz to 224 Hz at 1.3 s, with a vibrato of 3.5 percent either
            // way.
            var f = (900f - (520f * t)) * (1f + (0.035f * MathF.Sin(2f * MathF.PI * 7f * t)));
            // The phase is summed step by step because the pitch keeps changing; multiplying the
            // current pitch by the time would make the phase jump about. A double keeps the many
            // small steps exact enough.
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var env = MathF.Min(1f, t * 30f) * MathF.Exp(-1.4f * t);
            s[i] = (Voice(p) * 0.45f) * env;
        }
        return Clip("scream", s);
    }

    /// <summary>
    /// Bass and chord rest for 0.36 s, the length of the first three lead notes, so they enter
    /// together with the final C6.
    /// </summary>
    public static AudioClip Win() => Mix("win",
        Synth.Melody("win.lead", [Note.Named("C5", 0.12f), Note.Named("E5", 0.12f), Note.Named("G5", 0.12f), Note.Named("C6", 0.5f)], Waveform.Square, Envelope.Pluck, 0.28f),
        Synth.Melody("win.bass", [Note.Rest(0.36f), Note.Named("C4", 0.5f)], Waveform.Triangle, Envelope.Soft, 0.4f),
        Synth.Melody("win.chord", [Note.Rest(0.36f), Note.Named("E5", 0.5f)], Waveform.Sine, Envelope.Soft, 0.25f));

    /// <summary>One second of tick-tock: a bright tick, a darker tock.</summary>
    public static AudioClip Clock()
    {
        var s = new float[Count(1f)];
        Ping(s, 0f, 2400f, 0.03f, 0.5f);
        Ping(s, 0.5f, 1700f, 0.03f, 0.45f);
        return Clip("clock", s);
    }

    public static AudioClip Slash()
    {
        var s = new float[Count(0.28f)];
        var seed = 3u;
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var n = Noise(ref seed);
            // The factor climbs from 0.05 to 0.95, so the average follows the noise ever more
            // closely and the difference kept below grows thinner and brighter. The 0.28 here and
            // in the next formula is the clip's length and must match the buffer.
            var k = 0.05f + (0.9f * (t / 0.28f));
            lp += k * (n - lp);
            s[i] = (n - lp) * 0.6f * MathF.Sin(MathF.PI * t / 0.28f);
        }
        return Clip("slash", s);
    }

    public static AudioClip ThrowBi() => Mix("throwBi",
        Synth.Noise("throwBi.air", 0.25f, 9f, 0.2f),
        Synth.Tone("throwBi.whoosh", 500f, 0.25f, Waveform.Sine, Envelope.Soft, 0.2f, 180f));

    /// <summary>The home tune: a bright loop of eight bars over a bouncing bass.</summary>
    public static AudioClip Home()
    {
        const float beat = 0.2f;
        // There are 32 entries of one beat each, 6.4 s in all. Bass and hats last just as long, so
        // adding a note means extending all three for the loop to stay in step.
        string[] lead = ["E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5", "E5", "E5", "G5", "E5", "D5", "C5", "D5", "-",
            "C5", "E5", "F5", "E5", "C5", "B4", "A4", "B4", "C5", "E5", "D5", "B4", "C5", "-", "G4", "-"];
        string[] bass = ["C3", "G3", "A2", "E3", "F2", "C3", "G2", "D3"];
        var notes = lead.Select(n => n == "-" ? Note.Rest(beat) : Note.Named(n, beat)).ToList();
        var bassNotes = new List<Note>();
        foreach (var b in bass)
        {
            // Each bass name sounds twice for two beats, so 8 names fill the 32 beats.
            bassNotes.Add(Note.Named(b, beat * 2f));
            bassNotes.Add(Note.Named(b, beat * 2f));
        }
        var hats = new float[Count(beat * 32f)];
        var seed = 9u;
        for (var k = 0; k < 32; k++)
        {
            var at = Count(beat * k);
            for (var i = 0; i < Count(0.04f) && at + i < hats.Length; i++)
            {
                // Added on each beat, with one seed running through all of them so the hits differ
                // slightly from each other.
                hats[at + i] += Noise(ref seed) * 0.06f * MathF.Exp(-90f * i / Rate);
            }
        }
        return Mix("home",
            Synth.Melody("home.lead", notes, Waveform.Triangle, Envelope.Pluck, 0.32f),
            Synth.Melody("home.bass", bassNotes, Waveform.Square, new Envelope(0.005f, 0.1f, 0.4f, 0.05f), 0.12f),
            Clip("home.hats", hats));
    }

    public static AudioClip Splash()
    {
        var s = new float[Count(0.7f)];
        var seed = 13u;
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            lp += 0.25f * (Noise(ref seed) - lp);
            // The ramp reaches full level after 1/60 s, which avoids a click at the start; the two
            // pings that follow add the droplets.
            s[i] = lp * 1.4f * MathF.Min(1f, t * 60f) * MathF.Exp(-5f * t);
        }
        Ping(s, 0.12f, 900f, 0.08f, 0.12f);
        Ping(s, 0.2f, 1300f, 0.06f, 0.1f);
        return Clip("splash", s);
    }

    public static AudioClip PlusRun() => Synth.Melody("plusRun", [Note.Named("A5", 0.06f), Note.Named("E6", 0.1f)], Waveform.Square, Envelope.Pluck, 0.22f);

    public static AudioClip KillRun() => Synth.Tone("killRun", 440f, 0.18f, Waveform.Square, Envelope.Pluck, 0.22f, 160f);

    public static AudioClip ThrowGach() => Mix("throwGach",
        Synth.Tone("throwGach.knock", 180f, 0.15f, Waveform.Triangle, Envelope.Percussive, 0.7f, 90f),
        Synth.Noise("throwGach.grit", 0.2f, 18f, 0.3f));

    public static AudioClip PaperAttack() => Mix("paperAttack",
        Synth.Noise("paperAttack.flap", 0.12f, 30f, 0.5f),
        Synth.Tone("paperAttack.slap", 240f, 0.1f, Waveform.Sine, Envelope.Percussive, 0.4f, 120f));

    public static AudioClip Pass() => Synth.Melody("pass", [Note.Named("C6", 0.07f), Note.Named("G6", 0.12f)], Waveform.Sine, Envelope.Pluck, 0.4f);

    public static AudioClip Miss() => Synth.Melody("miss", [Note.Named("G3", 0.16f), Note.Named("D3", 0.3f)], Waveform.Saw, Envelope.Soft, 0.3f);

    public static AudioClip Jegi() => Synth.Tone("jegi", 620f, 0.09f, Waveform.Triangle, Envelope.Percussive, 0.5f, 380f);

    public static AudioClip Open() => Synth.Tone("open", 300f, 0.3f, Waveform.Triangle, Envelope.Soft, 0.3f, 600f);

    public static AudioClip Kick() => Mix("kick",
        Synth.Tone("kick.body", 150f, 0.2f, Waveform.Sine, Envelope.Percussive, 0.9f, 50f),
        Synth.Noise("kick.leather", 0.05f, 60f, 0.4f));

    public static AudioClip Goal() => Mix("goal",
        Synth.Noise("goal.crowd", 1.4f, 1.5f, 0.18f),
        Synth.Melody("goal.horn", [Note.Named("G4", 0.2f), Note.Named("C5", 0.2f), Note.Named("E5", 0.6f)], Waveform.Saw, Envelope.Soft, 0.22f));

    /// <summary>Two quick bell partials: a coin landing in the purse.</summary>
    public static AudioClip Coin()
    {
        var s = new float[Count(0.35f)];
        Ping(s, 0f, 1976f, 0.12f, 0.3f);
        Ping(s, 0.07f, 2637f, 0.25f, 0.35f);
        return Clip("coin", s);
    }

    public static AudioClip Bg15()
    {
        // Four broken chords of four notes, 0.25 s a note, make a line of 4 s.
        string[] line = ["A3", "C4", "E4", "A3", "G3", "B3", "D4", "G3", "F3", "A3", "C4", "F3", "E3", "G#3", "B3", "E3"];
        return Synth.Melody("bg15", line.Select(n => Note.Named(n, 0.25f)).ToList(), Waveform.Triangle, Envelope.Pluck, 0.3f);
    }

    /// <summary>
    /// Each short note and its rest add up to one second, so the beeps fall at 0, 1 and 2 s and the
    /// high note at 3 s.
    /// </summary>
    public static AudioClip Countdown() => Synth.Melody("countdown",
        [Note.Named("A4", 0.15f), Note.Rest(0.85f), Note.Named("A4", 0.15f), Note.Rest(0.85f), Note.Named("A4", 0.15f), Note.Rest(0.85f), Note.Named("A5", 0.6f)],
        Waveform.Square, Envelope.Pluck, 0.25f);

    /// <summary>
    /// Lead and bass both reach their last note at 0.84 s and hold it for 0.8 s; changing a length
    /// in one line calls for the same change in the other.
    /// </summary>
    public static AudioClip WinAll() => Mix("winAll",
        Synth.Melody("winAll.lead", [Note.Named("G4", 0.14f), Note.Named("C5", 0.14f), Note.Named("E5", 0.14f), Note.Named("G5", 0.28f), Note.Named("E5", 0.14f), Note.Named("G5", 0.8f)], Waveform.Square, Envelope.Pluck, 0.26f),
        Synth.Melody("winAll.bass", [Note.Named("C3", 0.42f), Note.Named("G3", 0.42f), Note.Named("C4", 0.8f)], Waveform.Triangle, Envelope.Soft, 0.4f),
        Synth.Noise("winAll.cheer", 1.6f, 1.2f, 0.1f));

    /// <summary>A sing-song, high chattering voice line.</summary>
    public static AudioClip Tralalero() => Sung("tralalero", [392f, 440f, 494f, 440f, 392f, 523f], 0.16f, [800f, 1200f], 1.25f);

    /// <summary>A low, knocking chant: two drum-like syllables repeated.</summary>
    public static AudioClip Tungtung() => Sung("tungtung", [131f, 131f, 147f, 131f, 110f], 0.22f, [400f, 700f], 0.7f);

    /// <summary>Vowel-like syllables: a glottal pulse shaped by two formant bands.</summary>
    private static AudioClip Sung(string name, float[] pitches, float syllable, float[] formants, float brightness)
    {
        var s = new float[Count(pitches.Length * syllable)];
        var phase = 0.0;
        // Only the first two formants are read, so the array needs at least two.
        var b1 = new Resonator(formants[0], Rate);
        var b2 = new Resonator(formants[1], Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // The cap guards the last samples, where rounding of the length or the division could
            // give an index one past the final pitch.
            var k = Math.Min(pitches.Length - 1, (int)(t / syllable));
            var local = t - (k * syllable);
            var f = pitches[k] * (1f + (0.02f * MathF.Sin(2f * MathF.PI * 5.5f * t)));
            // Runs on across syllables without a reset, so a change of pitch causes no jump in the
            // wave.
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var pulse = Voice(p);
            // Every second syllable has its upper band scaled by brightness, above 1 for a sharper
            // sound and below 1 for a duller one.
            var vowel = (k % 2 == 0) ? 1f : brightness;
            // Each syllable rises in 1/40 s and falls in a straight line to zero at its end, so
            // neighbours join in silence. Halfway through, the level is 0.5 * 1.2 = 0.6.
            var env = MathF.Min(1f, local * 40f) * MathF.Max(0f, 1f - (local / syllable)) * 1.2f;
            s[i] = ((b1.Next(pulse) * 0.06f) + (b2.Next(pulse) * 0.05f * vowel) + (pulse * 0.08f)) * env;
        }
        return Clip(name, s);
    }

    /// <summary>
    /// One cycle for p from 0 to 1: a tall half sine over the first 40 percent, then a shallow dip
    /// to -0.3. Both parts are zero at 0.4 and at the ends, so the wave has no steps.
    /// </summary>
    private static float Voice(float p) => p < 0.4f ? MathF.Sin(MathF.PI * p / 0.4f) : -0.3f * MathF.Sin(MathF.PI * (p - 0.4f) / 0.6f);

    private static float Saw(float cycles) => (2f * (cycles - MathF.Floor(cycles))) - 1f;

    /// <summary>
    /// Adds a fading sine to what the buffer already holds. The level is about a tenth after length
    /// seconds and a thousandth after three times that, where it stops, or earlier at the buffer's
    /// end. A start beyond the end makes n negative and adds nothing.
    /// </summary>
    private static void Ping(float[] into, float at, float frequency, float length, float volume)
    {
        var start = Count(at);
        var n = Math.Min(Count(length * 3f), into.Length - start);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            into[start + i] += MathF.Sin(2f * MathF.PI * frequency * t) * volume * MathF.Exp(-t / length * 2.3f);
        }
    }

    private static AudioClip Mix(string name, params AudioClip[] parts) => Synth.Mix(name, parts);

    /// <summary>
    /// Layers summed in a buffer can go past full scale, so each sample is limited to -1 to 1. This
    /// changes the caller's array in place.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>
    /// Returns at least 1, so a buffer is never empty; it also means Count(0) is 1 and a Ping at 0
    /// starts on the second sample.
    /// </summary>
    private static int Count(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>
    /// A xorshift step that advances the caller's seed and maps it to the range -1 to 1. The seed
    /// must not be 0: zero stays zero and the result would be a constant -1.
    /// </summary>
    private static float Noise(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>A two-pole band-pass, enough to give a pulse a vowel colour.</summary>
    private sealed class Resonator(float frequency, int rate)
    {
        private readonly float _r = 0.97f;
        /// <summary>
        /// Repeats the 0.97 of _r because a field initializer can't read another instance field;
        /// change both together. A value below 1 makes the ringing die away, and closer to 1 it
        /// rings longer.
        /// </summary>
        private readonly float _c = 2f * 0.97f * MathF.Cos(2f * MathF.PI * frequency / rate);
        private float _y1;
        private float _y2;

        public float Next(float x)
        {
            var y = x + (_c * _y1) - (_r * _r * _y2);
            // The older value has to be saved before _y1 is overwritten. Since each call moves
            // this state on, Next must be called once per sample, in order.
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}

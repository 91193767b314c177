/*
 * Plays clips as numbered voices on raylib's audio device. Play loads a clip's sound on first use,
 * takes an idle alias of it or makes a new one, and files that under a fresh id. Stop and Update
 * send ended voices through Release to a stack per clip, where the next Play finds them. Update
 * has to run regularly, because looping and recycling happen there.
 */
using Raylib_cs;
using Trials.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Trials.Engine.Raylib;

/// <summary>
/// Plays clips on the audio device. Without a device it stays silent (sources still keep time on
/// the game clock). Each voice is an alias of the clip's sound, made only from a valid sound.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so a clip is converted once and its sound stays loaded until
    /// Dispose. A sound that failed to load stays here too, so Play does not try again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> _idle = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds the same ids as _voices: Play adds to both and Release removes from both.
    /// </summary>
    private readonly Dictionary<int, AudioClip> _voiceClip = [];
    private readonly List<int> _finished = [];
    /// <summary>
    /// Raised before use, so the first id is 1 and 0 stays free to mean that nothing was played.
    /// </summary>
    private int _next;

    public RaylibAudio(Action<string> log)
    {
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        if (!Ready)
        {
            log("Audio: no output device, playing silently.");
        }
    }

    public bool Ready { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0)
        {
            return 0;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = LoadWaveFromMemory(".wav", clip.ToWav());
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            _sounds[clip] = sound;
        }
        if (!IsSoundValid(sound))
        {
            return 0;
        }
        // An alias shares the clip's samples but plays by itself, so one clip can overlap itself.
        // A recycled alias still has its old volume, hence the volume is set before playing.
        var voice = _idle.TryGetValue(clip, out var stack) && stack.Count > 0 ? stack.Pop() : LoadSoundAlias(sound);
        SetSoundVolume(voice, volume);
        PlaySound(voice);
        var id = ++_next;
        _voices[id] = (voice, loop);
        _voiceClip[id] = clip;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            StopSound(v.Sound);
            Release(voice);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            SetSoundVolume(v.Sound, volume);
        }
    }

    /// <summary>Restarts looping voices that ran out and recycles finished ones; once per frame.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!IsSoundPlaying(v.Sound))
            {
                if (v.Loop)
                {
                    PlaySound(v.Sound);
                }
                else
                {
                    _finished.Add(id);
                }
            }
        }
        // Released after the loop, because Release takes entries out of the dictionary enumerated
        // above.
        foreach (var id in _finished)
        {
            Release(id);
        }
    }

    /// <summary>
    /// The id must be a live one: both lookups throw for an unknown id, so callers check or
    /// enumerate _voices first.
    /// </summary>
    private void Release(int voice)
    {
        var (sound, _) = _voices[voice];
        var clip = _voiceClip[voice];
        _voices.Remove(voice);
        _voiceClip.Remove(voice);
        if (!_idle.TryGetValue(clip, out var stack))
        {
            stack = new Stack<Sound>();
            _idle[clip] = stack;
        }
        stack.Push(sound);
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, both the playing and the idle
        // ones.
        foreach (var (sound, _) in _voices.Values)
        {
            StopSound(sound);
            UnloadSoundAlias(sound);
        }
        foreach (var stack in _idle.Values)
        {
            foreach (var s in stack)
            {
                UnloadSoundAlias(s);
            }
        }
        foreach (var s in _sounds.Values)
        {
            UnloadSound(s);
        }
        _voices.Clear();
        _idle.Clear();
        _sounds.Clear();
        CloseAudioDevice();
    }
}

using Trials.Engine.Core;

namespace Trials.Engine.Audio;

/// <summary>
/// A channel that plays a clip, looped or once, plus one-shots layered on top. Whether it is playing
/// follows the clips' lengths on the game clock, so it reads the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(double End, int Voice)> _oneShots = [];
    private double _start = double.NaN;
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnShown { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            UpdateVolumes();
        }
    }

    /// <summary>A muted source keeps playing (and reports so), silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            UpdateVolumes();
        }
    }

    public bool IsPlaying
    {
        get
        {
            var now = Now;
            if (!double.IsNaN(_start) && Clip != null && (Loop || now - _start < Clip.Length))
            {
                return true;
            }
            foreach (var (end, _) in _oneShots)
            {
                if (now < end)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Seconds into the current clip, or 0 when stopped.</summary>
    public float PlaybackTime
    {
        get
        {
            if (double.IsNaN(_start) || Clip == null || Clip.Length <= 0f)
            {
                return 0f;
            }
            var t = Now - _start;
            return Loop ? (float)(t % Clip.Length) : (float)Math.Min(t, Clip.Length);
        }
    }

    private double Now => Object.World?.Clock.TimeAsDouble ?? 0.0;

    private IAudioOutput? Output => Object.World?.Services.Find<IAudioOutput>();

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the channel played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }
        _start = Now;
        _voice = Output?.Play(Clip, EffectiveVolume, Loop) ?? 0;
    }

    /// <summary>Plays a clip once on top of whatever plays; the source reports playing until it ends.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _oneShots.RemoveAll(s => s.End <= Now);
        var voice = Output?.Play(clip, _mute ? 0f : _volume * Math.Clamp(volumeScale, 0f, 1f), false) ?? 0;
        _oneShots.Add((Now + clip.Length, voice));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var output = Output;
        foreach (var (_, voice) in _oneShots)
        {
            if (voice != 0)
            {
                output?.Stop(voice);
            }
        }
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice != 0)
        {
            Output?.Stop(_voice);
            _voice = 0;
        }
        _start = double.NaN;
    }

    private void UpdateVolumes()
    {
        if (_voice != 0)
        {
            Output?.SetVolume(_voice, EffectiveVolume);
        }
    }

    protected override void OnShown()
    {
        if (PlayOnShown)
        {
            Play();
        }
    }

    protected override void OnHidden() => Stop();
}

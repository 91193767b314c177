using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Platform.Device;

namespace Trials.Game.Shell;

/// <summary>
/// The main scene's one sound player: two music channels, a fixed pool of effect channels and every
/// clip by name. The saved music and sound switches are read at every call.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const int EffectChannels = 8;

    public AudioSource? audioPull;
    public AudioSource? audioBG;
    public List<AudioSource> listFxSound = [];

    /// <summary>The waiting clock's own looping channel, so stopping it never cuts another effect.</summary>
    public AudioSource? audioClock;
    public AudioClip? dead;
    public AudioClip? glass;
    public AudioClip? gunshot;
    public AudioClip? jump;
    public AudioClip? mini1a;
    public AudioClip? mini1b;
    public AudioClip? needle;
    public AudioClip? pulling;
    public AudioClip? scream;
    public AudioClip? win;
    public AudioClip? clock;
    public AudioClip? slash;
    public AudioClip? throwBi;
    public AudioClip? home;
    public AudioClip? splash;
    public AudioClip? plusRun;
    public AudioClip? killRun;
    public AudioClip? throwGach;
    public AudioClip? paperAttack;
    public AudioClip? pass;
    public AudioClip? miss;
    public AudioClip? jegi;
    public AudioClip? open;
    public AudioClip? kick;
    public AudioClip? goal;
    public AudioClip? coin;
    public AudioClip? bg15;
    public AudioClip? countdown;
    public AudioClip? winAll;
    public AudioClip? tralalero;
    public AudioClip? tungtung;

    // Synthesis takes a moment, and clips never change, so every scene load shares one set.
    private static readonly Lazy<Bank> Clips = new(() => new Bank());

    /// <summary>Adds the channels and every clip to a new object of the scene.</summary>
    public static AudioManager Create(SceneObject obj, int effectChannels = EffectChannels)
    {
        var audio = obj.AddComponent<AudioManager>();
        audio.audioPull = Channel(obj, "audioPull");
        audio.audioBG = Channel(obj, "audioBG");
        audio.audioClock = Channel(obj, "audioClock");
        for (var i = 0; i < effectChannels; i++)
        {
            audio.listFxSound.Add(Channel(obj, "fx" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        Clips.Value.AssignTo(audio);
        return audio;
    }

    public void Play_BG(AudioClip? audioClip, bool isloop) => PlayMusic(audioBG, audioClip, isloop);

    public void PlaySound_BG(AudioClip? audioClip, bool isloop) => PlayMusic(audioPull, audioClip, isloop);

    public void PlaySoundFX(AudioClip? audio)
    {
        if (!GameData.Sound || audio == null)
        {
            return;
        }
        foreach (var channel in listFxSound)
        {
            if (!channel.IsPlaying)
            {
                channel.Volume = 1f;
                channel.Loop = false;
                channel.Clip = audio;
                channel.Play();
                return;
            }
        }
    }

    /// <summary>Stops the first busy effect channel, whatever it plays: callers silence the ticking clock this way.</summary>
    public void PlaySoundFX_Off(AudioClip? audio)
    {
        if (!GameData.Sound || audio == null)
        {
            return;
        }
        foreach (var channel in listFxSound)
        {
            if (channel.IsPlaying)
            {
                channel.Stop();
                return;
            }
        }
    }

    /// <summary>Ticks the clock on its own channel, looping until <see cref="StopClock"/>; nothing with sound off.</summary>
    public void PlayClock()
    {
        if (!GameData.Sound || clock == null || audioClock == null)
        {
            return;
        }
        audioClock.Stop();
        audioClock.Volume = 1f;
        audioClock.Loop = true;
        audioClock.Clip = clock;
        audioClock.Play();
    }

    /// <summary>Stops the clock's channel and nothing else, whatever the sound switch says now, so a tick never outlives its wait.</summary>
    public void StopClock() => audioClock?.Stop();

    public bool ClockTicking => audioClock is { IsPlaying: true };

    public void Vib()
    {
        if (GameData.Vibrate)
        {
            Vibrator.Vibrate(6);
        }
    }

    protected override void OnStart() => Play_BG(home, true);

    private static void PlayMusic(AudioSource? channel, AudioClip? clip, bool isloop)
    {
        if (channel == null)
        {
            return;
        }
        var music = GameData.Music;
        channel.Stop();
        if (music && isloop)
        {
            channel.Clip = clip;
            channel.Loop = true;
            channel.Mute = false;
            channel.Play();
        }
        else
        {
            channel.Mute = true;
        }
    }

    private static AudioSource Channel(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o.AddComponent<AudioSource>();
    }

    private sealed class Bank
    {
        private readonly AudioClip[] _all =
        [
            SoundClips.Dead(), SoundClips.Glass(), SoundClips.Gunshot(), SoundClips.Jump(), SoundClips.Mini1a(), SoundClips.Mini1b(),
            SoundClips.Needle(), SoundClips.Pulling(), SoundClips.Scream(), SoundClips.Win(), SoundClips.Clock(), SoundClips.Slash(),
            SoundClips.ThrowBi(), SoundClips.Home(), SoundClips.Splash(), SoundClips.PlusRun(), SoundClips.KillRun(), SoundClips.ThrowGach(),
            SoundClips.PaperAttack(), SoundClips.Pass(), SoundClips.Miss(), SoundClips.Jegi(), SoundClips.Open(), SoundClips.Kick(),
            SoundClips.Goal(), SoundClips.Coin(), SoundClips.Bg15(), SoundClips.Countdown(), SoundClips.WinAll(), SoundClips.Tralalero(),
            SoundClips.Tungtung(),
        ];

        public void AssignTo(AudioManager a)
        {
            var i = 0;
            a.dead = _all[i++];
            a.glass = _all[i++];
            a.gunshot = _all[i++];
            a.jump = _all[i++];
            a.mini1a = _all[i++];
            a.mini1b = _all[i++];
            a.needle = _all[i++];
            a.pulling = _all[i++];
            a.scream = _all[i++];
            a.win = _all[i++];
            a.clock = _all[i++];
            a.slash = _all[i++];
            a.throwBi = _all[i++];
            a.home = _all[i++];
            a.splash = _all[i++];
            a.plusRun = _all[i++];
            a.killRun = _all[i++];
            a.throwGach = _all[i++];
            a.paperAttack = _all[i++];
            a.pass = _all[i++];
            a.miss = _all[i++];
            a.jegi = _all[i++];
            a.open = _all[i++];
            a.kick = _all[i++];
            a.goal = _all[i++];
            a.coin = _all[i++];
            a.bg15 = _all[i++];
            a.countdown = _all[i++];
            a.winAll = _all[i++];
            a.tralalero = _all[i++];
            a.tungtung = _all[i];
        }
    }
}

/// <summary>The handheld vibration motor, reached through the device services (a log line on the desktop).</summary>
public static class Vibrator
{
    public static void Vibrate(long milliseconds) =>
        World.Current?.Services.Find<DeviceServices>()?.Vibrate((int)Math.Clamp(milliseconds, 0, int.MaxValue));
}

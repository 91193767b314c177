/*
 * Covers audio sources running on a headless host and the clips made by Synth. Run plays the same
 * script with a recording output or with none, so the playing states of both runs can be compared
 * and the device calls checked separately. The remaining tests cover hiding a source, note
 * frequencies, and the length, level and WAV size of synthesised clips.
 */
using Trials.Engine.Audio;
using Trials.Engine.Hosting;

namespace Trials.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Stands in for a sound device and writes each call down as text. Voices are numbered from 1
    /// in the order they are played, which lets a later stop be traced to its source.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];
        private int _next;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"play {clip.Name} {volume} {loop}");
            return ++_next;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
    }

    /// <summary>Plays a 0.25 s clip once, a 0.1 s one-shot, and a loop, and samples IsPlaying each frame.</summary>
    private static (List<bool> Once, List<bool> Loop) Run(IAudioOutput? output)
    {
        // The host is disposed on return, so Run hands back plain lists of samples and not the
        // sources.
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.05 }, setup =>
        {
            if (output != null)
            {
                setup.Services.Add(output);
            }
            setup.Scenes.Register("S", scene =>
            {
                scene.Add("Once").AddComponent<AudioSource>();
                scene.Add("Loop").AddComponent<AudioSource>();
            });
            setup.BootScene = "S";
        });
        var sources = host.FindAll<AudioSource>();
        var once = sources[0];
        var loop = sources[1];
        host.StepFrames(1);
        once.Clip = new AudioClip("blip", new float[Synth.SampleRate / 4]);
        once.Play();
        loop.Clip = once.Clip;
        loop.Loop = true;
        // A muted source still plays: it reaches the output with volume 0 and reports IsPlaying
        // like any other.
        loop.Mute = true;
        loop.Play();
        var a = new List<bool>();
        var b = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            // By frame 6 the 0.25 s clip has ended, so the one-shot alone makes Once report
            // playing again. The loop has outlasted its clip length and ends only through Stop.
            if (i == 6)
            {
                once.PlayOneShot(new AudioClip("tick", new float[Synth.SampleRate / 10]));
                loop.Stop();
            }
            host.StepFrames(1);
            a.Add(once.IsPlaying);
            b.Add(loop.IsPlaying);
        }
        return (a, b);
    }

    [Fact]
    public void Playing_state_follows_the_clip_length_on_the_game_clock_with_or_without_a_device()
    {
        var output = new RecordingOutput();
        var withDevice = Run(output);
        var silent = Run(null);

        // 0.25 s at 0.05 s a frame: playing for the first four frames after Play, then not, then the one-shot's 0.1 s.
        Assert.Equal([true, true, true, true, false, false, true, true], withDevice.Once);
        Assert.Equal([true, true, true, true, true, true, false, false], withDevice.Loop);
        Assert.Equal(withDevice.Once, silent.Once);
        Assert.Equal(withDevice.Loop, silent.Loop);
        // The loop was the second voice played, hence "stop 2". The blip and the tick end by the
        // clock, and no stop is sent for them.
        Assert.Equal(["play blip 1 False", "play blip 0 True", "play tick 1 False", "stop 2"], output.Calls);
    }

    [Fact]
    public void A_hidden_source_stops_and_refuses_to_play()
    {
        using var host = new HeadlessHost(new HostOptions(), setup =>
        {
            setup.Scenes.Register("S", scene => scene.Add("Src").AddComponent<AudioSource>().Clip = new AudioClip("c", new float[Synth.SampleRate]));
            setup.BootScene = "S";
        });
        var src = host.Find<AudioSource>()!;
        src.Play();
        Assert.True(src.IsPlaying);

        // Hiding takes effect at once, without a step. The clip lasts a full second, so it cannot
        // simply have run out.
        src.Object.Hide();
        Assert.False(src.IsPlaying);
        src.Play();
        src.PlayOneShot(src.Clip!);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// C#4 and Db4 name the same key and must agree, and A5 is twice A4. Frequencies are compared
    /// to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Db4", 277.1826f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz) => Assert.Equal(hz, Synth.Frequency(name), 2);

    [Fact]
    public void Synthesised_clips_have_the_asked_length_and_stay_within_range()
    {
        AudioClip[] clips =
        [
            Synth.Tone("tone", 660f, 0.3f, Waveform.Square),
            Synth.Noise("hit", 0.2f),
            Synth.Chord("win", [523f, 659f, 784f], 0.5f),
            Synth.Melody("jingle", [Note.Named("C5", 0.1f), Note.Rest(0.05f), Note.Named("G5", 0.2f)]),
        ];
        // The melody's length is the sum of its notes and rest: 0.1 + 0.05 + 0.2 = 0.35 s.
        Assert.Equal([0.3f, 0.2f, 0.5f, 0.35f], clips.Select(c => MathF.Round(c.Length, 3)));
        // The lower bound rejects a silent clip, the upper one a clip that would exceed full
        // scale.
        Assert.All(clips, c => Assert.InRange(c.Samples.Max(MathF.Abs), 0.01f, 1f));
        // The rest in the melody is silent.
        var rest = clips[3].Samples.AsSpan((int)(0.11f * Synth.SampleRate), (int)(0.03f * Synth.SampleRate));
        Assert.All(rest.ToArray(), s => Assert.Equal(0f, s));
        // A WAV file here is a 44-byte header followed by 2 bytes per sample.
        Assert.Equal(44 + (clips[0].Samples.Length * 2), clips[0].ToWav().Length);
    }
}

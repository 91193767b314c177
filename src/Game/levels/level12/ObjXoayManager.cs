using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level12;

/// <summary>
/// One toy on the counter: spins once with a hop and sings its own note, when the show picks it and
/// when it is tapped. Every toy answers while the round's input is open, not only the shown ones.
/// </summary>
public sealed class ObjXoayManager : Component, ITapTarget
{
    /// <summary>The spin's state and trigger in the toy's graph.</summary>
    public const string SpinState = "Spin";

    public Color emissionColor;
    public AudioSource? audio;
    public AnimationController? anim;

    /// <summary>The part lifted by the hop; the spinning part sits under it.</summary>
    public Transform? hop;

    /// <summary>The spinning part, put back square when the spin is switched off.</summary>
    public Transform? body;

    public float spinTime = 0.8f;
    public float hopHeight = 0.22f;

    private Vector3 _hopRest;
    private Quaternion _bodyRest = Quaternion.Identity;

    /// <summary>When the last spin began (game time), or negative before the first.</summary>
    public float SpinStartedAt { get; private set; } = -1f;

    /// <summary>Spins so far, so a watcher can tell a new one from the one it saw.</summary>
    public int SpinCount { get; private set; }

    public bool CanTap => Exists && Level_12_Manager.Instance is { isPlay: true, IsDecided: false };

    public Vector3 TapPoint => Transform.Position + new Vector3(0f, 0.32f, 0f);

    public float TapRadius => 0.45f;

    protected override void OnCreate()
    {
        if (hop != null)
        {
            _hopRest = hop.LocalPosition;
        }
        if (body != null)
        {
            _bodyRest = body.LocalRotation;
        }
    }

    public void Tap()
    {
        if (!CanTap || Level_12_Manager.Instance is not { } m)
        {
            return;
        }
        Spin();
        AudioPlay();
        m.OnObjectClicked(Object);
        CancelScheduled(nameof(OffAnim));
        Schedule(nameof(OffAnim), 1f);
    }

    /// <summary>The hint's replay: a spin without the note, switched off 2 s later.</summary>
    public void RunAnim()
    {
        Spin();
        CancelScheduled(nameof(OffAnim));
        Schedule(nameof(OffAnim), 2f);
    }

    /// <summary>Enables the spin and plays it from its start.</summary>
    public void Spin()
    {
        if (anim != null)
        {
            anim.Enabled = true;
            anim.Play(SpinState);
        }
        SpinStartedAt = World.Clock.Time;
        SpinCount++;
    }

    public void OffAnim()
    {
        if (anim != null)
        {
            anim.Enabled = false;
        }
        // A spin switched off early would otherwise stay crooked.
        body?.LocalRotation = _bodyRest;
        hop?.LocalPosition = _hopRest;
    }

    public void AudioPlay()
    {
        if (GameData.Sound)
        {
            audio?.Play();
        }
    }

    public bool IsSpinning => SpinStartedAt >= 0f && World.Clock.Time - SpinStartedAt < spinTime;

    protected override void OnFrame()
    {
        if (hop == null || SpinStartedAt < 0f)
        {
            return;
        }
        var k = (World.Clock.Time - SpinStartedAt) / spinTime;
        if (k is >= 0f and <= 1.2f)
        {
            var lift = k <= 1f ? MathF.Sin(k * MathF.PI) * hopHeight : 0f;
            hop.LocalPosition = _hopRest + new Vector3(0f, lift, 0f);
        }
    }

    public void ShowHind()
    {
    }

    public void HideHind()
    {
    }
}

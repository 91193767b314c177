using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level02;

/// <summary>
/// The candy carving: tap away every piece outside the shape before the clock runs out; touching
/// the shape breaks it (one revive the first time), and then the wide camera watches the guard shoot.
/// The outcome is settled the moment it is known: at the last counted tap, at the second touch of
/// the shape, at "No, thanks" and at time-up; no piece counts after that.
/// </summary>
public sealed class Level_2_Manager : LevelManager
{
    public const string AI_DIE2 = "is_Die3";
    public const string AI_VICTORY = "is_Victory";
    public const string KNEEL = "isKneel";

    // Seconds of the two losing sequences: the touch's (camera, shot, screen) and the declined revive's.
    private const float TouchSequence = 8f;
    private const float DeclineSequence = 6f;

    public float countdownTime = 10f;
    public Label? tmpText;
    public float currentTime;
    public SceneObject? timcount;
    public Camera? cam1;
    public Camera? cam2;
    public CameraCut? cameras;
    public Nap? anim;
    public bool isPlay;
    public SceneObject? pos;
    public bool isTap;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? AIAnimator;
    public AnimationController? BoosAnimator;
    public GunBossManager? gun1;
    public Execution? execution;
    public Needle? needle;

    /// <summary>Counted taps on outside pieces in this play.</summary>
    public int number;

    public SceneObject? booster => booster1;

    public static new Level_2_Manager? Instance => LevelManager.Instance as Level_2_Manager;

    public override float ReviveTime => 10f;

    protected override bool PlaysStartSound => false;

    protected override void Prepare()
    {
        SetPlayer();
        isPlay = false;
        cameras?.Cut(cam1);
        m_PlayAction.Subscribe(Action);
    }

    public void SetPlayer()
    {
        var index = GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
        }
        AIAnimator = index >= 0 && index < listPlayerAnim.Count ? listPlayerAnim[index] : null;
        AIAnimator?.SetBool(KNEEL, true);
    }

    private void Action()
    {
        tmpText?.Object.Hide();
        timcount?.Show();
        cameras?.Cut(cam2);
        anim?.Open();
        isPlay = true;
    }

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster1?.Hide();
        booster1a?.Hide();
    });

    /// <summary>An outside piece tapped in play: counted, and the last one wins 1 s later.</summary>
    public void OutsideTapped(Interact_Lose piece)
    {
        if (IsDecided || !isPlay)
        {
            return;
        }
        Poke(piece.TapPoint);
        number++;
        World.Log(TapLine(number, piece.num));
        if (piece.num == number)
        {
            World.Log("Win");
            Win(1f);
            Sfx.Play(a => a.win);
            Effects.Play(World, EffectPreset.Confetti, piece.Transform.Position + new Vector3(0f, 0.3f, 0f), 0.6f);
        }
    }

    // "tap N" up to the winning count, written on the first tap so the taps after it allocate nothing.
    // Shared by every world in the process (the texts never change), hence the lock.
    private static readonly List<string> TapLines = [];

    private static string TapLine(int n, int last)
    {
        lock (TapLines)
        {
            while (TapLines.Count <= Math.Max(n, last))
            {
                TapLines.Add(string.Create(CultureInfo.InvariantCulture, $"tap {TapLines.Count}"));
            }
            return TapLines[n];
        }
    }

    /// <summary>A shape piece touched in play: the revive offer 1 s later the first time, the losing sequence after that.</summary>
    public void ShapeTapped(Interact_Win piece)
    {
        if (IsDecided || !isPlay || isTap)
        {
            return;
        }
        World.Log("Lose");
        Poke(piece.TapPoint);
        Sfx.Play(a => a.dead);
        if (isRevive)
        {
            LoseWithin(TouchSequence);
            Schedule(nameof(SwapCamera), 2f);
            return;
        }
        isTap = true;
        PlayerDied(1f);
    }

    private void Poke(Vector3 at)
    {
        Sfx.Play(a => a.needle);
        needle?.Poke(at);
        Effects.Play(World, EffectPreset.Crumbs, at, 0.5f);
    }

    // Settled now; the screen comes after the sequence, or when the clock would have run out, if sooner.
    private void LoseWithin(float sequence)
    {
        var left = Countdown is { IsCounting: true } c ? c.remainingTime : sequence;
        Lose(MathF.Min(sequence, MathF.Max(0f, left)));
    }

    protected override void AfterRevive(bool throughAd) => isTap = false;

    protected override void GiveUp()
    {
        LoseWithin(DeclineSequence);
        LoseCamera();
    }

    public void SwapCamera() => LoseCamera();

    /// <summary>The wide view; the guard raises its gun and fires 2 s later.</summary>
    public void LoseCamera()
    {
        cameras?.Cut(cam1);
        if (pos != null)
        {
            execution?.Shoot(pos, AIAnimator, AI_DIE2, 2f, gun1);
        }
        Schedule(nameof(AnimShootDie), 2f);
    }

    public void AnimShootDie()
    {
        if (BoosAnimator != null)
        {
            BoosAnimator.Enabled = true;
        }
    }

    protected override void OnDecided() => isPlay = false;
}

using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>
/// The rope contest: the fill against the wandering marker for <see cref="countdownTime"/>
/// seconds; in the band when the time runs out wins. The losing side slides into the pit, pushed
/// once more at 12 s after play started, and the panel opens 4 s after the result.
/// </summary>
public sealed class Pull : FillContest
{
    public const string ATTACK = "is_CuaAttack";

    /// <summary>How fast the losing side slides, units per second.</summary>
    public const float SlideSpeed = 9f;

    /// <summary>Seconds from the result to the panel.</summary>
    public const float EndDelay = 4f;

    /// <summary>Seconds from play start to the push, whether or not the contest is over.</summary>
    public const float FallDelay = 12f;

    // Whole seconds for the bar's label, made once.
    private static readonly string[] SecondsText = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public SceneObject? A;
    public SceneObject? B;
    public bool isWin;
    public SelectPlayer? playerMain;
    public List<AnimCharacter> player = [];
    public List<AnimCharacter> ememy = [];
    public bool isDie;
    public bool isStop;
    public AnimationController? cuaAnimator;
    public float countdownTime = 10f;
    public bool isFallA;
    public bool isFallB;
    public int Win;
    public Label? txtTime;

    /// <summary>The two halves of the rope; the loser's drops when it is cut.</summary>
    public PitDrop? ropeA;
    public PitDrop? ropeB;

    private int _shownSeconds = -1;

    private static Level_3_Manager? Level => Level_3_Manager.Instance;

    protected override void OnStart()
    {
        base.OnStart();
        Level?.m_PlayAction.Subscribe(Action);
        ShowSeconds();
    }

    public void Action()
    {
        Win = 0;
        speedTap = Level?.speed ?? speedTap;
        StartMarker();
        isWin = false;
        isTap = true;
        isDie = false;
        Schedule(nameof(CheckFall), FallDelay);
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        ReadFinger();
        if (Level is { isPlay: true } && !isEnd)
        {
            CheckBand();
            if (countdownTime > 0f)
            {
                countdownTime -= dt;
            }
            else
            {
                countdownTime = 0f;
                TimerEnded();
            }
        }
        ShowSeconds();
        if (Win == 1)
        {
            Slide(B, SlideSpeed * dt);
        }
        else if (Win == 2)
        {
            Slide(A, -SlideSpeed * dt);
        }
    }

    public void CompareFill() => CheckBand();

    /// <summary>The contest's time is up: the fill in the band wins. Decides once.</summary>
    public void TimerEnded()
    {
        if (isEnd)
        {
            return;
        }
        isTap = false;
        isPull = false;
        StopAllRoutines();
        var won = InBand;
        isEnd = true;
        if (won)
        {
            Win = 1;
            if (!isWin)
            {
                Cheer(player, playerMain, ememy);
                EndingEffects(ropeB);
                if (playerMain != null)
                {
                    Effects.Play(World, EffectPreset.Confetti, playerMain.Transform.Position + new Vector3(0f, 3f, 1.5f));
                }
                Frame.Sfx.Play(a => a.win);
                Schedule(nameof(WaitWin), EndDelay);
            }
            isWin = true;
            Level?.Win(EndDelay);
        }
        else
        {
            if (!isDie)
            {
                Fall(player, playerMain, ememy);
                EndingEffects(ropeA);
                Schedule(nameof(WaitLose), EndDelay);
            }
            isDie = true;
            Win = 2;
            Level?.Lose(EndDelay);
        }
    }

    /// <summary>The round ended some other way (the round clock ran out): the contest stops where it is.</summary>
    public void Halt()
    {
        if (isEnd)
        {
            return;
        }
        isEnd = true;
        isTap = false;
        isPull = false;
        StopAllRoutines();
        CancelScheduled();
    }

    private static void Cheer(List<AnimCharacter> mates, SelectPlayer? main, List<AnimCharacter> rivals)
    {
        foreach (var m in mates)
        {
            m.Win();
        }
        main?.Win();
        foreach (var r in rivals)
        {
            r.Die();
        }
    }

    private static void Fall(List<AnimCharacter> mates, SelectPlayer? main, List<AnimCharacter> rivals)
    {
        foreach (var m in mates)
        {
            m.Die();
        }
        main?.Die();
        foreach (var r in rivals)
        {
            r.Win();
        }
    }

    private void EndingEffects(PitDrop? cutRope)
    {
        if (Audio is { } a)
        {
            a.PlaySound_BG(a.pulling, false);
            a.PlaySoundFX(a.scream);
        }
        cuaAnimator?.SetBool(ATTACK, true);
        cutRope?.Drop();
        Effects.Play(World, EffectPreset.Hit, Transform.Position + new Vector3(0f, 1.1f, 0f));
    }

    /// <summary>Twelve seconds after play: the side the fill's colour names is pushed a little further.</summary>
    public void CheckFall()
    {
        if (FillColorIs(green))
        {
            isFallA = true;
        }
        else if (FillColorIs(red))
        {
            isFallB = true;
        }
        StartRoutine(TimerCapInter(1));
    }

    public void CappingInter() => StartRoutine(TimerCapInter(1));

    /// <summary>The push: nineteen steps of the slide, 0.02 s apart.</summary>
    public IEnumerator<Wait> TimerCapInter(int vaTimer)
    {
        var counter = vaTimer;
        while (counter < 20)
        {
            var step = SlideSpeed * World.Clock.DeltaTime;
            if (isFallA)
            {
                Slide(B, step);
            }
            else if (isFallB)
            {
                Slide(A, -step);
            }
            counter++;
            if (counter == 20)
            {
                isFallA = false;
                isFallB = false;
            }
            yield return Wait.Seconds(0.02f);
        }
    }

    public void WaitWin()
    {
        isTap = false;
        isStop = true;
        World.Log("Win");
        CancelScheduled();
    }

    public void WaitLose()
    {
        isTap = false;
        World.Log("Lose");
        CancelScheduled();
    }

    private static void Slide(SceneObject? side, float dz)
    {
        if (side != null)
        {
            side.Transform.LocalPosition += new Vector3(0f, 0f, dz);
        }
    }

    private void ShowSeconds()
    {
        if (txtTime == null)
        {
            return;
        }
        var s = Math.Clamp((int)MathF.Ceiling(countdownTime), 0, SecondsText.Length - 1);
        if (s != _shownSeconds)
        {
            _shownSeconds = s;
            txtTime.Text = SecondsText[s];
        }
    }

    private static Shell.AudioManager? Audio => Shell.AudioManager.Instance;
}

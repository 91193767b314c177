using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Scheduling;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// The player on the bridge: hops from panel to panel on taps, falls through breaking glass or a
/// gap, and walks off the far end to win. A fall stops the hop at once and closes taps; once the
/// round is decided nothing here changes it.
/// </summary>
public sealed class Jump : Component
{
    public const string JUMP = "is_jump";
    public const string DIE_JUMP = "is_die_jump";
    public const string VICTORY = "is_Victory2";

    public float speed = 1f / 0.6f;
    public float hopHeight = 0.7f;
    public List<Vector3> pointsL = [];
    public List<Vector3> pointsR = [];
    public Vector3 pointPosEnd;
    public int index;
    public bool isPress = true;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    public bool isTap;
    public bool isDie;
    public int indexJump = 1;
    public bool isPlay;
    public Vector3 posOld;
    public PlaneDestroy? catcher;

    /// <summary>The panels by row (from 1) and side, for what a landing finds under it.</summary>
    public List<PressGlassPanel> panels = [];

    private float _fallSpeed;
    private bool _falling;
    private Quaternion _rotOld = Quaternion.Identity;

    private static Level_4_Manager? Manager => Level_4_Manager.Instance;

    /// <summary>True while the character drops through the bridge.</summary>
    public bool IsFalling => _falling;

    protected override void OnStart()
    {
        if (Manager is { } m)
        {
            m.m_PlayAction.Subscribe(Action);
            m.m_Revive.Subscribe(Revive);
        }
        posOld = Transform.LocalPosition;
        _rotOld = Transform.LocalRotation;
        SetPlayer();
    }

    public void SetPlayer()
    {
        var skin = GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == skin);
        }
        if (skin >= 0 && skin < listPlayerAnim.Count)
        {
            playerAnimator = listPlayerAnim[skin];
        }
    }

    public void Action()
    {
        isPlay = true;
        isPress = true;
        isTap = true;
        isDie = false;
    }

    public void PointL1() => Land(1, false);

    public void PointR1() => Land(1, true);

    public void PointL2() => Land(2, false);

    public void PointR2() => Land(2, true);

    public void PointL3() => Land(3, false);

    public void PointR3() => Land(3, true);

    public void PointL4() => Land(4, false);

    public void PointR4() => Land(4, true);

    public void PointL5() => Land(5, false);

    public void PointR5() => Land(5, true);

    public void PointL6() => Land(6, false);

    public void PointR6() => Land(6, true);

    public void PointL7() => Land(7, false);

    public void PointR7() => Land(7, true);

    /// <summary>The landing operation of a row's panel: a hop onto its point.</summary>
    public void Land(int row, bool right)
    {
        var points = right ? pointsR : pointsL;
        if (row < 1 || row > points.Count || _falling || Manager is { IsDecided: true })
        {
            return;
        }
        StopAllRoutines();
        StartRoutine(SmoothMove(Transform, points[row - 1], speed, 1, Panel(row, right)));
    }

    private PressGlassPanel? Panel(int row, bool right)
    {
        foreach (var p in panels)
        {
            if (p.index == row && p.isRight == right)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// One hop: each frame the carrier moves from where it is towards the point by s = 3t² − 2t³ of
    /// the way, t growing by frame time × <paramref name="Speed"/>, so it eases in and arrives
    /// exactly at t = 1; the figure rides an arc above it.
    /// </summary>
    public IEnumerator<Wait> SmoothMove(Transform Target, Vector3 TargetPos, float Speed, int value, PressGlassPanel? onto)
    {
        var t = 0f;
        isPress = false;
        playerAnimator?.SetBool(JUMP, true);
        var carrier = Target.LocalPosition;
        while (true)
        {
            if (MathX.Approximately(carrier.X, TargetPos.X) && MathX.Approximately(carrier.Z, TargetPos.Z))
            {
                indexJump++;
                World.Log("aaa");
                isPlay = true;
                Target.LocalPosition = TargetPos;
                isPress = true;
                playerAnimator?.SetBool(JUMP, false);
                index = value;
                Landed(onto);
                yield break;
            }
            t += World.Clock.DeltaTime * Speed;
            isPlay = false;
            var u = Math.Clamp(t, 0f, 1f);
            var s = (3f * u * u) - (2f * u * u * u);
            carrier += (TargetPos - carrier) * s;
            Target.LocalPosition = carrier + new Vector3(0f, 4f * hopHeight * u * (1f - u), 0f);
            yield return Wait.NextFrame;
        }
    }

    // What the landing finds: breaking glass, a gap, the last safe panel, or plain glass.
    private void Landed(PressGlassPanel? panel)
    {
        if (panel == null || Manager is not { IsDecided: false } m)
        {
            return;
        }
        if (panel.Shattered)
        {
            // A gap another left: down at once, nothing more breaks.
            Fall(0f);
        }
        else if (panel.isBreaking)
        {
            panel.pointAction?.BreakGlass();
            Fall(0.5f);
        }
        else if (panel.index == pointsL.Count)
        {
            // Settled now, so the clock cannot overtake the walk off the bridge.
            m.Win(4f);
            Schedule(nameof(WaitWin1), 1f);
        }
    }

    private void Fall(float afterGlassGoes)
    {
        isPlay = false;
        StopAllRoutines();
        if (Manager is { } m)
        {
            if (m.isRevive)
            {
                World.Log("Lose");
            }
            // The revive offer, or the loss, 3.5 s after the contact.
            m.PlayerDied(3.5f, 3.5f);
        }
        Schedule(nameof(StartFall), afterGlassGoes);
        Schedule(nameof(AnimBreak), 0.5f);
    }

    public void StartFall()
    {
        _falling = true;
        _fallSpeed = 0f;
        catcher?.Track(Object);
    }

    public void AnimBreak()
    {
        Sfx.Play(a => a.scream);
        playerAnimator?.SetBool(DIE_JUMP, true);
        isDie = true;
    }

    protected override void OnFrame()
    {
        if (!_falling)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        _fallSpeed += 9.81f * dt;
        Transform.LocalPosition -= new Vector3(0f, _fallSpeed * dt, 0f);
    }

    public void WaitWin1()
    {
        World.Log("Win1");
        StartRoutine(SmoothMove(Transform, pointPosEnd, speed, 6, null));
        Schedule(nameof(WaitWin2), 1f);
    }

    public void WaitWin2()
    {
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        playerAnimator?.SetBool(VICTORY, true);
        Sfx.Play(a => a.win);
        World.Log("Win2");
    }

    public void Revive()
    {
        index = 0;
        indexJump = 1;
        Manager?.m_Revive.Clear();
        isPlay = true;
        isPress = true;
        isTap = true;
        isDie = false;
        _falling = false;
        StopAllRoutines();
        CancelScheduled();
        catcher?.Forget(Object);
        Transform.SetLocalPositionAndRotation(posOld, _rotOld);
        Object.Show();
        playerAnimator?.SetBool(DIE_JUMP, false);
        playerAnimator?.SetBool(JUMP, false);
    }
}

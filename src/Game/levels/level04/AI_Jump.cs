/*
 * Runs one rival's crossing as a chain of methods scheduled by name. Action picks the row of names
 * for index; each named move calls Hop, which starts SmoothMove and schedules the next name, so
 * the chain goes on only while Hop passes its guard. SmoothMove ends in Landed, which on breaking
 * or missing glass sets isDie and schedules the fall, and from StartFall on OnFrame moves the
 * figure. The route lists and index must be filled before play starts.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Scheduling;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// A rival on the bridge: 1 s after play starts it hops along its route of 1 to 4 hops, one every
/// 2 s, and its last hop lands on breaking glass, so it falls and screams. Rivals take no part in
/// a revive.
/// </summary>
public sealed class AI_Jump : Component
{
    private static readonly string[][] Moves =
    [
        [nameof(MoveAI_1)],
        [nameof(MoveAI1_2), nameof(MoveAI2_2)],
        [nameof(MoveAI3_1), nameof(MoveAI3_2), nameof(MoveAI3_3)],
        [nameof(MoveAI4_1), nameof(MoveAI4_2), nameof(MoveAI4_3), nameof(MoveAI4_4)],
    ];

    /// <summary>
    /// Hop progress per second, the inverse of the hop's duration: 1 / 0.6 brings t to 1 in 0.6 s.
    /// </summary>
    public float speed = 1f / 0.6f;
    public float hopHeight = 0.7f;
    public AnimationController? playerAnimator;
    public bool isPress = true;
    public int index;

    /// <summary>The route's landing points, hop by hop, and the panel under each.</summary>
    public List<Vector3> route = [];
    public List<PressGlassPanel> routePanels = [];
    public bool isRunAI;
    public bool isDie;
    public PlaneDestroy? catcher;

    private int _hop;
    private string[] _moves = [];
    private bool _falling;
    private float _fallSpeed;

    protected override void OnStart() => Level_4_Manager.Instance?.m_PlayAction.Subscribe(Action);

    public void Action()
    {
        // A rival whose route is not one of the four never moves.
        if (index >= 1 && index <= Moves.Length)
        {
            // index counts from 1: index 2 takes the second row, so MoveAI1_2 runs at 1 s and
            // MoveAI2_2 at 3 s.
            _moves = Moves[index - 1];
            Schedule(_moves[0], 1f);
        }
    }

    public void MoveAI_1() => Hop(0);

    public void MoveAI1_2() => Hop(0);

    public void MoveAI2_2() => Hop(1);

    public void MoveAI3_1() => Hop(0);

    public void MoveAI3_2() => Hop(1);

    public void MoveAI3_3() => Hop(2);

    public void MoveAI4_1() => Hop(0);

    public void MoveAI4_2() => Hop(1);

    public void MoveAI4_3() => Hop(2);

    public void MoveAI4_4() => Hop(3);

    private void Hop(int n)
    {
        if (isDie || n >= route.Count)
        {
            return;
        }
        _hop = n;
        // A hop still in the air would be cut off here, so a hop has to take less than the 2 s
        // between moves.
        StopAllRoutines();
        StartRoutine(SmoothMove(Transform, route[n], speed, n));
        if (n + 1 < _moves.Length)
        {
            Schedule(_moves[n + 1], 2f);
        }
    }

    public IEnumerator<Wait> SmoothMove(Transform Target, Vector3 TargetPos, float Speed, int value)
    {
        var t = 0f;
        isPress = false;
        playerAnimator?.SetBool(Jump.JUMP, true);
        Sfx.Play(a => a.jump);
        // The ground position is kept apart from the figure's, because reading LocalPosition back
        // each frame would add the arc's height again and again.
        var carrier = Target.LocalPosition;
        while (true)
        {
            if (MathX.Approximately(carrier.X, TargetPos.X) && MathX.Approximately(carrier.Z, TargetPos.Z))
            {
                Target.LocalPosition = TargetPos;
                isPress = true;
                playerAnimator?.SetBool(Jump.JUMP, false);
                Landed(value < routePanels.Count ? routePanels[value] : null);
                yield break;
            }
            t += World.Clock.DeltaTime * Speed;
            var u = Math.Clamp(t, 0f, 1f);
            var s = (3f * u * u) - (2f * u * u * u);
            // s is a share of the distance still left, not of the whole hop. At u = 0.5 it is 0.5
            // and the arc stands at its full hopHeight; at u = 1 it is 1, which puts the carrier
            // on the target for the next frame's check.
            carrier += (TargetPos - carrier) * s;
            Target.LocalPosition = carrier + new Vector3(0f, 4f * hopHeight * u * (1f - u), 0f);
            yield return Wait.NextFrame;
        }
    }

    private void Landed(PressGlassPanel? panel)
    {
        if (panel == null || !(panel.isBreaking || panel.Shattered))
        {
            return;
        }
        isDie = true;
        // Read before BreakGlass, so the delay below depends on what the rival landed on: a gap
        // drops it at once, whole glass after 0.5 s.
        var gap = panel.Shattered;
        if (!gap)
        {
            panel.pointAction?.BreakGlass();
        }
        Schedule(nameof(StopMove), 0.2f);
        Schedule(nameof(StartFall), gap ? 0f : 0.5f);
        Schedule(nameof(AnimBreak), 0.5f);
    }

    public void StopMove() => StopAllRoutines();

    public void StartFall()
    {
        _falling = true;
        catcher?.Track(Object);
    }

    public void AnimBreak()
    {
        Sfx.Play(a => a.scream);
        playerAnimator?.SetBool(Jump.DIE_JUMP, true);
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

    /// <summary>Which hop of its route the rival is on.</summary>
    public int CurrentHop => _hop;
}

/*
 * Copies the watcher's isRotation into the guard's gun parameter on each frame, so the gun lowers
 * by itself and stays down when no watcher is set.
 */
using Trials.Engine.Animation;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level01;

/// <summary>A guard: raises its gun while the watcher watches.</summary>
public sealed class Boos_1 : Component
{
    public const string IDLE_GUN = "Gun";

    public Boos_2? boosMain;
    public AnimationController? bossAnimator;

    protected override void OnStart() => bossAnimator?.SetBool(IDLE_GUN, false);

    protected override void OnFrame() => bossAnimator?.SetBool(IDLE_GUN, boosMain is { isRotation: true });
}

using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>
/// The watcher: counts on its lamps, turns to watch the field, turns away again. The first turn
/// comes 4 s after play starts; it turns back <c>timeCheck</c> - 2 s after it started turning, and
/// turns again 5 s after that.
/// </summary>
public sealed class Boos_2 : Component
{
    public const string IDLE_ROTATION = CharacterAnimations.WatcherTurnParameter;

    public float timeCheck = 4f;
    public AnimationController? boss2Animator;
    public SceneObject? objQuest;
    public bool isRotation;
    public List<SceneObject> obj = [];
    public WatcherFigure? lights;

    /// <summary>True from the moment the head starts to turn until it has turned away: what a careful runner watches.</summary>
    public bool IsTurning => boss2Animator?.GetBool(IDLE_ROTATION) ?? false;

    protected override void OnStart()
    {
        Level_1_Manager.Instance?.m_PlayAction.Subscribe(Action);
        boss2Animator?.SetBool(IDLE_ROTATION, false);
    }

    public void Action()
    {
        StartRoutine(TimerCapObj(0));
        Schedule(nameof(CappingInter), 4f);
    }

    public IEnumerator<Wait> TimerCapObj(int counter)
    {
        SetLamps(0);
        while (timeCheck > counter)
        {
            counter++;
            SetLamps(timeCheck < counter ? 0 : counter);
            yield return Wait.Seconds(1f);
        }
    }

    public void CappingInter()
    {
        Sfx.Play(a => a.mini1b);
        StartRoutine(TimerCapInter(1));
    }

    public IEnumerator<Wait> TimerCapInter(int counter)
    {
        boss2Animator?.SetBool(IDLE_ROTATION, true);
        objQuest?.Show();
        while (counter < timeCheck)
        {
            counter++;
            if (timeCheck <= counter)
            {
                Sfx.Play(a => a.mini1a);
                boss2Animator?.SetBool(IDLE_ROTATION, false);
                objQuest?.Hide();
                Schedule(nameof(CappingInter), 5f);
                StopAllRoutines();
                StartRoutine(TimerCapObj(0));
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    // Called by the turning animation when the head faces the field and when it turns away.
    public void OnRotaton()
    {
        isRotation = true;
        lights?.SetEyesLit(true);
    }

    public void OnRotatoff()
    {
        isRotation = false;
        lights?.SetEyesLit(false);
    }

    private void SetLamps(int lit)
    {
        for (var i = 0; i < obj.Count; i++)
        {
            obj[i].SetShown(i < lit);
        }
        lights?.LightLamps(lit);
    }
}

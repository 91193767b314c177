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

    // The lamp count and the watch step once a second all round, so they run on scheduled calls
    // with their delegates made once rather than as routines (an iterator and a handle each time).
    // They keep a routine's rules: nothing starts on a hidden watcher, and hiding it stops both.
    private readonly Action _countLamp;
    private readonly Action _watchStep;
    private ScheduledCall _lampCall;
    private ScheduledCall _watchCall;
    private int _lamps;
    private int _watched;

    public Boos_2()
    {
        _countLamp = CountLamp;
        _watchStep = WatchStep;
    }

    public void Action()
    {
        StartLampCount();
        Schedule(nameof(CappingInter), 4f);
    }

    public void CappingInter()
    {
        Sfx.Play(a => a.mini1b);
        if (!Object.ActiveInScene)
        {
            return;
        }
        _watched = 1;
        boss2Animator?.SetBool(IDLE_ROTATION, true);
        objQuest?.Show();
        WatchStep();
    }

    protected override void OnHidden() => StopCounting();

    // From nothing lit, a lamp a second up to timeCheck.
    private void StartLampCount()
    {
        if (!Object.ActiveInScene)
        {
            return;
        }
        _lamps = 0;
        SetLamps(0);
        CountLamp();
    }

    private void CountLamp()
    {
        if (timeCheck > _lamps)
        {
            _lamps++;
            SetLamps(timeCheck < _lamps ? 0 : _lamps);
            _lampCall = Schedule(_countLamp, 1f);
        }
    }

    // A second a step; it turns away once timeCheck - 1 steps have passed.
    private void WatchStep()
    {
        if (_watched >= timeCheck)
        {
            return;
        }
        _watched++;
        if (timeCheck <= _watched)
        {
            Sfx.Play(a => a.mini1a);
            boss2Animator?.SetBool(IDLE_ROTATION, false);
            objQuest?.Hide();
            Schedule(nameof(CappingInter), 5f);
            StopCounting();
            StartLampCount();
            return;
        }
        _watchCall = Schedule(_watchStep, 1f);
    }

    private void StopCounting()
    {
        _lampCall.Cancel();
        _watchCall.Cancel();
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

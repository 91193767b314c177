using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level12;

/// <summary>
/// The spin order memory: four turns in which 2, 3, 4 and then 5 distinct toys spin one after
/// another, each to be tapped back in the same order. A wrong order, or the clock, marks a cross,
/// cuts to the wide view and the guard shoots; the fourth right answer wins. No revive.
/// </summary>
public sealed class Level_12_Manager : LevelManager
{
    public const string DIE = "is_Die2";
    public const string Win2 = "is_Victory";
    private const string RightOrderLine = "Bạn đã nhấn đúng thứ tự!";

    public SceneObject? objTutoDrag2;
    public SceneObject? objHand;
    public SceneObject? timeCount;
    public Camera? cam1;
    public Camera? cam2;
    public CameraCut? cameras;
    public List<SceneObject> objects = [];
    public Material[] material = [];
    public SceneObject? effectWin;
    public bool perfect;
    public int turn;
    public SceneObject? objX;
    public GunBossManager? gun1;
    public Execution? execution;
    public AnimationController? playerAnimator;
    public List<AnimationController> listPlayerAnim = [];
    public bool isTutorial;
    public bool isPlay;
    public List<SceneObject> clickedOrder = [];
    public List<SceneObject> objectsSave = [];
    public Label? txtTurn;
    public int[] turnSizes = [2, 3, 4, 5];

    private static readonly string[] TurnCaptions = ["TURN 1/4", "TURN 2/4", "TURN 3/4", "TURN 4/4"];
    private readonly List<(float Key, SceneObject Toy)> _draw = [];

    // The show spins a toy a second on a scheduled call made once, rather than a routine each turn.
    private readonly Action _showNext;
    private ScheduledCall _showCall;
    private int _showSize;
    private int _shown;

    public Level_12_Manager()
    {
        _showNext = ShowNext;
    }

    public static new Level_12_Manager? Instance => LevelManager.Instance as Level_12_Manager;

    public SceneObject? objTutoDrag1 => objTutoDrag;

    // The first hint stays up through the first show and goes when input first opens.
    protected override float TutoDelay => 0f;

    protected override void Prepare()
    {
        SetPlayer();
        cameras?.Cut(cam1);
        timeCount?.Hide();
        objTutoDrag2?.Hide();
        objHand?.Hide();
        objX?.Hide();
        effectWin?.Hide();
        txtTurn?.Object.Hide();
        // Room for the longest show from the start, so no turn grows a list.
        var longest = turnSizes.Length > 0 ? turnSizes.Max() : 0;
        objectsSave.Capacity = Math.Max(objectsSave.Capacity, longest);
        clickedOrder.Capacity = Math.Max(clickedOrder.Capacity, longest);
        _draw.Capacity = Math.Max(_draw.Capacity, objects.Count);
        m_PlayAction.Subscribe(Action);
    }

    public void SetPlayer()
    {
        var index = GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
        }
        playerAnimator = index >= 0 && index < listPlayerAnim.Count ? listPlayerAnim[index] : null;
    }

    // Play starts: the close view of the toys, and the first show 2 s later.
    private void Action()
    {
        cameras?.Cut(cam2);
        timeCount?.Show();
        Schedule(nameof(ActionTurn1), 2f);
    }

    public void BoosterBall() => BuyBooster(c => c.booster_unhidden = 1, () =>
    {
        perfect = true;
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    public void ActionTurn1() => Turn(0);

    public void ActionTurn2() => Turn(1);

    public void ActionTurn3() => Turn(2);

    public void ActionTurn4() => Turn(3);

    private void Turn(int index)
    {
        if (IsDecided)
        {
            return;
        }
        ResetObj();
        if (txtTurn != null)
        {
            txtTurn.Text = TurnCaptions[index];
            txtTurn.Object.Show();
        }
        SelectRandomObjects(turnSizes[index]);
    }

    public void ResetObj()
    {
        effectWin?.Hide();
        isPlay = false;
        StopAllRoutines();
        _showCall.Cancel();
        foreach (var o in objects)
        {
            o.GetComponent<ObjXoayManager>()?.OffAnim();
        }
    }

    /// <summary>The show: <paramref name="count"/> distinct toys drawn at random, spun one a second.</summary>
    public void SelectRandomObjects(int count)
    {
        if (!Object.ActiveInScene)
        {
            return;
        }
        objectsSave.Clear();
        _draw.Clear();
        foreach (var o in objects)
        {
            _draw.Add((World.Random.Value, o));
        }
        _draw.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _showSize = count;
        _shown = 0;
        ShowNext();
    }

    // One toy of the show, then the next a second later; input opens a second after the last.
    private void ShowNext()
    {
        if (_shown >= _showSize || _shown >= _draw.Count)
        {
            Schedule(nameof(Selected), 1f);
            return;
        }
        var toy = _draw[_shown++].Toy;
        if (toy.GetComponent<ObjXoayManager>() is { } spin)
        {
            spin.AudioPlay();
            spin.Spin();
        }
        objectsSave.Add(toy);
        _showCall = Schedule(_showNext, 1f);
    }

    // Hiding stops the show as it would a routine.
    protected override void OnHidden() => _showCall.Cancel();

    /// <summary>Input opens; taps from before (the show, the gap after an answer) are gone.</summary>
    public void Selected()
    {
        if (IsDecided)
        {
            return;
        }
        clickedOrder.Clear();
        if (perfect)
        {
            StartRoutine(RewardHind());
        }
        isPlay = true;
        objTutoDrag?.Hide();
        objTutoDrag2?.Show();
        objHand?.Show();
        Schedule(nameof(OffHand), 2f);
    }

    public void OffHand() => objHand?.Hide();

    /// <summary>The hint booster's replay of the show, while input is already open.</summary>
    public IEnumerator<Wait> RewardHind()
    {
        foreach (var o in objectsSave)
        {
            o.GetComponent<ObjXoayManager>()?.RunAnim();
            yield return Wait.Seconds(0.7f);
        }
    }

    public void OnObjectClicked(SceneObject clickedObject)
    {
        if (!isPlay || IsDecided)
        {
            return;
        }
        if (!clickedOrder.Contains(clickedObject))
        {
            clickedOrder.Add(clickedObject);
        }
        if (clickedOrder.Count == objectsSave.Count)
        {
            CheckOrder();
        }
    }

    public void CheckOrder()
    {
        for (var i = 0; i < objectsSave.Count; i++)
        {
            if (clickedOrder[i] != objectsSave[i])
            {
                clickedOrder.Clear();
                objectsSave.Clear();
                CheckLose();
                return;
            }
        }
        World.Log(RightOrderLine);
        // Closed until the next show opens it again, so gap taps count for nothing.
        isPlay = false;
        objTutoDrag2?.Hide();
        effectWin?.Show();
        Effects.Play(World, EffectPreset.Confetti, effectWin?.Transform.Position ?? Transform.Position);
        Sfx.Play(a => a.pass);
        clickedOrder.Clear();
        objectsSave.Clear();
        switch (turn)
        {
            case 0:
                Schedule(nameof(ActionTurn2), 2f);
                turn = 1;
                break;
            case 1:
                Schedule(nameof(ActionTurn3), 2f);
                turn = 2;
                break;
            case 2:
                Schedule(nameof(ActionTurn4), 2f);
                turn = 3;
                break;
            default:
                World.Log("Win");
                CheckWin();
                break;
        }
    }

    public void CheckWin()
    {
        if (IsDecided)
        {
            return;
        }
        Win(3f);
        cameras?.Cut(cam1);
        playerAnimator?.SetBool(Win2, true);
        Sfx.Play(a => a.win);
    }

    /// <summary>A wrong order or the clock: decided now; the cross for 1 s, the wide view, the shot at 2 s, the lose screen at 5 s.</summary>
    public void CheckLose()
    {
        if (IsDecided)
        {
            return;
        }
        isPlay = false;
        Lose(5f);
        objX?.Show();
        objTutoDrag2?.Hide();
        Sfx.Play(a => a.miss);
        Schedule(nameof(OnCam), 1f);
        Schedule(nameof(WaitDiePlayer), 1.5f);
    }

    public void OnCam()
    {
        objX?.Hide();
        cameras?.Cut(cam1);
    }

    // The guard raises its gun and fires at the 2 s mark.
    public void WaitDiePlayer()
    {
        if (playerAnimator is { } a)
        {
            execution?.Shoot(a.Object, a, DIE, 0.5f, gun1);
        }
    }

    // Nothing of the turns runs on once the round is settled: no show, no next turn, no check.
    protected override void OnDecided()
    {
        isPlay = false;
        StopAllRoutines();
        _showCall.Cancel();
        CancelScheduled(nameof(ActionTurn1));
        CancelScheduled(nameof(ActionTurn2));
        CancelScheduled(nameof(ActionTurn3));
        CancelScheduled(nameof(ActionTurn4));
        CancelScheduled(nameof(Selected));
        objHand?.Hide();
    }
}

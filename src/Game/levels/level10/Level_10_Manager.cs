using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level10;

/// <summary>
/// The card flipping duel's manager: the bar that sweeps to and fro for the whole round, the
/// player's press and the rival's answer six seconds later, five throws each, the turn and card
/// markers, the boosters, and the guards' shooting of whoever loses (the player at the time-up).
/// </summary>
public sealed class Level_10_Manager : LevelManager
{
    public const string DIE = "isDie";
    public const string WIN = "isWin";

    /// <summary>The bar's scoring zone, both ends included.</summary>
    public const float ZoneMin = 0.376f;
    public const float ZoneMax = 0.615f;

    /// <summary>Seconds from the press to the rival's throw.</summary>
    public const float AIDelay = 6f;

    /// <summary>Seconds from the decision to the guards' shot, and from the shot to the end screen.</summary>
    public const float ShotDelay = 1f;
    public const float PanelDelay = 4f;

    public bool isPlay;
    public bool perfect;
    public SceneObject? timeCount;
    public SceneObject? topCard;
    public SceneObject? turnPlayer;
    public SceneObject? turnAI;
    public TimingBar? slider;
    public SceneObject? cardPlayer;
    public SceneObject? cardGroundPlayer;
    public SceneObject? cardEnemy;
    public SceneObject? cardGroundEnemy;
    public SceneObject? topPress;
    public CardManager_AI? playerAI;
    public CardManager? playerMain;
    public List<CardManager> listPlayerMain = [];
    public bool isExac;
    public int numberWin;
    public int numberWinAI;
    public int turn;
    public List<SceneObject> cardList = [];
    public List<SceneObject> cardListAI = [];
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    public AnimationController? playerAnimatorAI;
    public GunBossManager? gun1;
    public GunBossManager? gun2;

    public int rounds = 5;
    public GuardExecution? sequence;
    public CameraCut? cameras;

    private bool _sliding;
    private float _from;
    private float _to = 1f;
    private float _elapsed;

    public static new Level_10_Manager? Instance => LevelManager.Instance as Level_10_Manager;

    /// <summary>The bar's place, 0 to 1.</summary>
    public float Bar => slider?.Value ?? 0f;

    protected override void Prepare()
    {
        SetPlayer();
        turnPlayer?.Hide();
        turnAI?.Hide();
        timeCount?.Hide();
        topNew?.Hide();
        topCard?.Hide();
        topOld?.Show();
        cameras?.Cut(0);
    }

    public void SetPlayer()
    {
        foreach (var a in listPlayerAnim)
        {
            a.Object.Hide();
        }
        var i = GameData.IndexPlayer;
        if (i is >= 0 and <= 2 && i < listPlayerMain.Count && i < listPlayerAnim.Count)
        {
            playerMain = listPlayerMain[i];
            playerAnimator = listPlayerAnim[i];
            playerAnimator.Object.Show();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_PlayAction.Subscribe(OnPlay);
    }

    // The tap's own steps besides the frame's: the first turn is the player's.
    private void OnPlay()
    {
        turnPlayer?.Show();
        turnAI?.Hide();
        topCard?.Show();
        topPress?.Show();
        cardPlayer?.Show();
        SliderAnimation();
        isPlay = true;
        timeCount?.Show();
    }

    public void BoosterBall() => BuyBooster(c => c.booster_perfect_anim = 1, () =>
    {
        perfect = true;
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(120f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    /// <summary>The bar sweeps from 0 to 1 and back, one sweep every <c>speed</c> seconds, until the duel is settled.</summary>
    public void SliderAnimation()
    {
        _sliding = true;
        ChangeValue(0f, 1f, speed);
    }

    /// <summary>Starts one sweep of the bar.</summary>
    public void ChangeValue(float start, float end, float duration)
    {
        _from = start;
        _to = end;
        _elapsed = 0f;
        speed = duration;
        if (slider != null)
        {
            slider.Value = start;
        }
    }

    protected override void OnFrame()
    {
        // Space throws as the PRESS button does.
        if (PlayInput.Tap && PlayInput.FromKey)
        {
            BntPress();
        }
        if (!_sliding || slider == null)
        {
            return;
        }
        _elapsed += World.Clock.DeltaTime;
        var k = speed > 0f ? MathF.Min(_elapsed / speed, 1f) : 1f;
        slider.Value = _from + ((_to - _from) * k);
        if (_elapsed >= speed)
        {
            // The next sweep starts from the end just reached, back the other way.
            slider.Value = _to;
            ChangeValue(_to, _from, speed);
        }
    }

    /// <summary>The press: the player throws, judged on where the bar is now.</summary>
    public void BntPress()
    {
        if (IsDecided || !isPlay || topPress is not { ActiveSelf: true })
        {
            return;
        }
        PlayerStart();
        isExac = perfect || (Bar >= ZoneMin && Bar <= ZoneMax);
        Schedule(nameof(AIActionPlay), AIDelay);
    }

    public void PlayerStart()
    {
        Marker(cardList, turn)?.Hide();
        topPress?.Hide();
        cardPlayer?.Show();
        cardGroundPlayer?.Show();
        playerMain?.ActionAttack();
        cardEnemy?.Hide();
        cardGroundEnemy?.Hide();
    }

    public void PlayerActionPlay()
    {
        turnPlayer?.Show();
        turnAI?.Hide();
        topPress?.Show();
    }

    public void AIActionPlay()
    {
        if (IsDecided)
        {
            return;
        }
        turnPlayer?.Hide();
        turnAI?.Show();
        Marker(cardListAI, turn)?.Hide();
        turn++;
        cardPlayer?.Hide();
        cardGroundPlayer?.Hide();
        cardEnemy?.Show();
        cardGroundEnemy?.Show();
        playerAI?.ActionAttack();
    }

    /// <summary>The player has lost the duel, or the time: the guards shoot the player and the rival cheers.</summary>
    public void PlayerDie()
    {
        var victim = playerAnimator != null ? playerAnimator.Object : null;
        sequence?.Play(false, new Victim(victim, playerAnimator, DIE), new Survivor(playerAnimatorAI, WIN), ShotDelay, PanelDelay);
    }

    /// <summary>The rival has lost: the guards shoot the rival and the player cheers.</summary>
    public void AIDie()
    {
        var victim = playerAnimatorAI != null ? playerAnimatorAI.Object : null;
        sequence?.Play(true, new Victim(victim, playerAnimatorAI, DIE), new Survivor(playerAnimator, WIN), ShotDelay, PanelDelay);
    }

    // The duel stops with the decision: no press, no pending throw or turn.
    protected override void OnDecided()
    {
        isPlay = false;
        _sliding = false;
        topPress?.Hide();
        turnPlayer?.Hide();
        turnAI?.Hide();
        slider?.Object.Hide();
        CancelScheduled(nameof(AIActionPlay));
        playerAI?.CancelScheduled(nameof(CardManager_AI.TurnPlayer));
    }

    private static SceneObject? Marker(List<SceneObject> markers, int i) => i >= 0 && i < markers.Count ? markers[i] : null;
}

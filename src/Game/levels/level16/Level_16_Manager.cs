using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>
/// The shoot-out's manager: five kicks each, the player first. The verdict comes once: when the
/// rival's fifth ball is back on its spot (so a slow goal still counts; a tie is the player's), or
/// when the clock runs out (the player is shot). Later turns, kicks and goals change nothing.
/// </summary>
public sealed class Level_16_Manager : LevelManager
{
    public const string DIE = "isDie";
    public const string WIN = "isWin";

    /// <summary>Seconds from the verdict to the shots, and from the verdict to the panel.</summary>
    public const float ShotDelay = 1f;
    public const float PanelDelay = 5f;

    public bool isPlay;
    public bool isTurnPlayer;
    public bool perfect;
    public SceneObject? timeCount;
    public SceneObject? topCard;
    public SceneObject? turnPlayer;
    public SceneObject? turnAI;
    public AIFootball? AIplayer;
    public List<PlayerFootball> listplayerFood = [];
    public PlayerFootball? playerFood;
    public GunBossManager? gun1;
    public GunBossManager? gun2;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    public AnimationController? playerAnimatorAI;
    public SceneObject?[] ballList = new SceneObject?[5];
    public SceneObject?[] ballListAI = new SceneObject?[5];
    public int numberturn;
    public int numberturnAI;
    public int winPlayer;
    public int winAI;

    public SwipeAim? aim;
    public CameraCut? cameras;
    public Execution? execution;
    public SceneObject? cam1;
    public SceneObject? cam2;

    public static new Level_16_Manager? Instance => LevelManager.Instance as Level_16_Manager;

    /// <summary>The verdict once decided: true when the player won.</summary>
    public bool? PlayerWon { get; private set; }

    protected override void Prepare()
    {
        SetPlayer();
        turnPlayer?.Hide();
        turnAI?.Hide();
        timeCount?.Hide();
        topNew?.Hide();
        topCard?.Hide();
        topOld?.Show();
        Cut(cam1);
        m_PlayAction.Subscribe(StartPlay);
    }

    public void SetPlayer()
    {
        var index = Shell.GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
            if (i == index)
            {
                playerAnimator = listPlayerAnim[i];
                playerFood = i < listplayerFood.Count ? listplayerFood[i] : null;
            }
        }
    }

    private void StartPlay()
    {
        turnPlayer?.Show();
        turnAI?.Hide();
        topCard?.Show();
        isPlay = true;
        timeCount?.Show();
    }

    protected override void OnHintHidden()
    {
        Sfx.Play(a => a.open);
        TurnPlayer();
    }

    public void TurnPlayer()
    {
        if (numberturn > 4 || IsDecided)
        {
            return;
        }
        turnPlayer?.Show();
        turnAI?.Hide();
        ballList[numberturn]?.Hide();
        aim?.BeginTurn();
        isTurnPlayer = true;
        numberturn++;
    }

    public void TurnAI()
    {
        if (numberturnAI >= 5 || IsDecided)
        {
            return;
        }
        turnPlayer?.Hide();
        turnAI?.Show();
        ballListAI[numberturnAI]?.Hide();
        numberturnAI++;
        AIplayer?.ActionAI();
    }

    /// <summary>The rival's kick clip has ended; the verdict waits for its ball to come back, so a slow goal still counts.</summary>
    public void EndTurn()
    {
    }

    /// <summary>The rival's ball is back on its spot: the next player's turn, or after the fifth kick the verdict.</summary>
    public void AfterRivalKick()
    {
        if (IsDecided)
        {
            return;
        }
        if (numberturnAI < 5)
        {
            TurnPlayer();
            return;
        }
        if (winPlayer < winAI)
        {
            PlayerDie();
            World.Log("Show lose");
        }
        else
        {
            AIDie();
            World.Log("Show win");
        }
    }

    public void Goal(bool player, Vector3 at)
    {
        if (IsDecided)
        {
            return;
        }
        if (player)
        {
            winPlayer++;
            playerFood?.PlusText(winPlayer);
        }
        else
        {
            winAI++;
            AIplayer?.PlusText(winAI);
        }
        Effects.Play(World, player ? EffectPreset.Confetti : EffectPreset.Dust, at, 0.8f);
    }

    public void PlayerDie()
    {
        if (IsDecided || State == RoundState.Waiting)
        {
            return;
        }
        isTurnPlayer = false;
        PlayerWon = false;
        Lose(PanelDelay);
        Cut(cam2);
        Schedule(nameof(WaitDiePlayer), ShotDelay);
    }

    public void WaitDiePlayer()
    {
        var victim = playerAnimator?.Object;
        execution?.Shoot(victim, playerAnimator, DIE, 0f, gun1);
        execution?.Shoot(victim, null, null, execution.Stagger, gun2);
        Execution.Cheer(playerAnimatorAI, WIN);
        CheckLose();
    }

    public void AIDie()
    {
        if (IsDecided || State == RoundState.Waiting)
        {
            return;
        }
        isTurnPlayer = false;
        PlayerWon = true;
        Win(PanelDelay);
        Cut(cam2);
        Schedule(nameof(WaitDieAI), ShotDelay);
    }

    public void WaitDieAI()
    {
        var victim = playerAnimatorAI?.Object;
        execution?.Shoot(victim, playerAnimatorAI, DIE, 0f, gun1);
        execution?.Shoot(victim, null, null, execution.Stagger, gun2);
        Execution.Cheer(playerAnimator, WIN);
        CheckWin();
    }

    /// <summary>The sequence's last steps; the panels were scheduled at the verdict.</summary>
    public void CheckLose() => m_PlayAction.Clear();

    public void CheckWin() => m_PlayAction.Clear();

    protected override void OnDecided()
    {
        isTurnPlayer = false;
        isPlay = false;
        if (aim != null)
        {
            aim.Armed = false;
        }
        turnPlayer?.Hide();
        turnAI?.Hide();
    }

    public void BoosterBall() => BuyBooster(c => c.booster_perfect_anim = 1, () =>
    {
        perfect = true;
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(160f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    private void Cut(SceneObject? camera)
    {
        if (cameras != null && camera?.GetComponent<Camera>() is { } c)
        {
            cameras.Cut(c);
        }
    }
}

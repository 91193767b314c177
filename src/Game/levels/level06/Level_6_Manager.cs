using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>
/// The marbles' manager: a one-second wide view before the play button, then turns of one flick
/// each, the player first, three marbles a side. After the rival's third marble, or when the clock
/// runs out, the scores decide once (a tie is the player's) and the guards shoot the loser.
/// </summary>
public sealed class Level_6_Manager : LevelManager
{
    public const string PLAYER_DIE2 = "is_Die2";
    public const string PLAYER_VICTORY = "is_Victory2";
    public const string AI_DIE2 = "is_Die3";
    public const string AI_VICTORY = "is_Victory";

    /// <summary>Seconds from the decision to the shots, and from the shots to the end panel.</summary>
    public const float ShotDelay = 2f;
    public const float PanelDelay = 4f;

    public float countdownTime = 10f;
    public Label? tmpText;
    public float currentTime;
    public SceneObject? timcount;
    public bool isPlay;
    public SceneObject? uiBi;
    public SceneObject? cam1;
    public SceneObject? cam2;
    public SceneObject?[] biPlay = new SceneObject?[3];
    public SceneObject?[] biAI = new SceneObject?[3];
    public SceneObject?[] biUI_Play = new SceneObject?[3];
    public SceneObject?[] biUI_AI = new SceneObject?[3];
    public int numberBiPlayer;
    public int numberBiAI;
    public int numberShootPlayer;
    public int numberShootAI;
    public SceneObject? arowPlayer;
    public SceneObject? arowwAI;
    public AnimationController? playerAnimator;
    public AnimationController? AIAnimator;
    public GunBossManager? gun1;
    public GunBossManager? gun2;
    public Label? txtBiPlayer;
    public Label? txtBiAI;
    public List<AnimationController> listPlayerAnim = [];
    public bool perfect;

    public SwipeAim? aim;
    public CameraCut? cameras;
    public Execution? execution;
    public SceneObject? holePoint;

    // Scores 0 to 6 as text, made once.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 7).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public static new Level_6_Manager? Instance => LevelManager.Instance as Level_6_Manager;

    /// <summary>The verdict once decided: true when the player won.</summary>
    public bool? PlayerWon { get; private set; }

    // The clock starts ticking at the end of the intro, and play makes no start sound.
    protected override bool PlaysClock => false;

    protected override bool PlaysStartSound => false;

    protected override void Prepare()
    {
        SetPlayer();
        SetScore(txtBiPlayer, 0);
        SetScore(txtBiAI, 0);
        arowPlayer?.Hide();
        arowwAI?.Hide();
        isPlay = false;
        objTutoDrag?.Hide();
        uiBi?.Hide();
        Cut(cam1);
        booster1?.Hide();
        booster2?.Hide();
        isTop = true;
        btnPlay?.Hide();
        timcount?.Hide();
        m_PlayAction.Subscribe(StartPlay);
        Schedule(nameof(StartCame), 1f);
    }

    public void SetPlayer()
    {
        var index = Shell.GameData.IndexPlayer;
        playerAnimator = null;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
            if (i == index)
            {
                playerAnimator = listPlayerAnim[i];
            }
        }
    }

    /// <summary>The intro is over: the offers, the play button and the clock's tick.</summary>
    public void StartCame()
    {
        if (State != RoundState.Waiting)
        {
            return;
        }
        booster1?.Show();
        booster2?.Show();
        isTop = false;
        btnPlay?.Show();
        Sfx.Play(a => a.clock);
        Cut(cam2);
        tmpText?.Object.Show();
        uiBi?.Hide();
    }

    // Fired by the frame's start of play, after the countdown has started.
    private void StartPlay()
    {
        uiBi?.Show();
        tmpText?.Object.Hide();
        timcount?.Show();
        isPlay = true;
        isTop = true;
        ObjBiPlayer(0);
    }

    public void ObjBiPlayer(int index)
    {
        arowPlayer?.Show();
        arowwAI?.Hide();
        biPlay[index]?.Show();
    }

    public void ObjBiAI(int index)
    {
        arowPlayer?.Hide();
        arowwAI?.Show();
        biAI[index]?.Show();
    }

    /// <summary>A marble dropped in; after the decision the board and the verdict stay as they are.</summary>
    public void Scored(bool player, Vector3 at)
    {
        if (IsDecided)
        {
            return;
        }
        if (player)
        {
            numberBiPlayer++;
            SetScore(txtBiPlayer, numberBiPlayer);
        }
        else
        {
            numberBiAI++;
            SetScore(txtBiAI, numberBiAI);
        }
        Sfx.Play(a => a.goal);
        Effects.Play(World, player ? EffectPreset.Confetti : EffectPreset.Dust, at, 0.6f);
    }

    /// <summary>Compares the scores once: at least as many as the rival wins.</summary>
    public void CheckWin()
    {
        if (IsDecided || State == RoundState.Waiting)
        {
            return;
        }
        isPlay = false;
        if (numberBiPlayer < numberBiAI)
        {
            World.Log("Lose");
            ActinLose();
        }
        else
        {
            World.Log("Win");
            ActinWin();
        }
    }

    public void ActinWin()
    {
        PlayerWon = true;
        Win(ShotDelay + PanelDelay);
        Cut(cam1);
        uiBi?.Hide();
        Schedule(nameof(ShootWin), ShotDelay);
    }

    public void ShootWin()
    {
        Sfx.Play(a => a.dead);
        var rival = AIAnimator?.Object;
        execution?.Shoot(rival, AIAnimator, AI_DIE2, 0f, gun1);
        execution?.Shoot(rival, null, null, execution.Stagger, gun2);
        Execution.Cheer(playerAnimator, PLAYER_VICTORY);
    }

    public void ActinLose()
    {
        PlayerWon = false;
        Lose(ShotDelay + PanelDelay);
        uiBi?.Hide();
        Cut(cam1);
        Schedule(nameof(ShootLose), ShotDelay);
    }

    public void ShootLose()
    {
        Sfx.Play(a => a.dead);
        var player = playerAnimator?.Object;
        execution?.Shoot(player, playerAnimator, PLAYER_DIE2, 0f, gun1);
        execution?.Shoot(player, null, null, execution.Stagger, gun2);
        Execution.Cheer(AIAnimator, AI_VICTORY);
    }

    protected override void OnDecided()
    {
        isPlay = false;
        if (aim != null)
        {
            aim.Armed = false;
        }
        arowPlayer?.Hide();
        arowwAI?.Hide();
    }

    public void BoosterBall() => BuyBooster(c => c.booster_perfect_anim = 1, () =>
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

    private static void SetScore(Label? label, int value)
    {
        if (label != null)
        {
            label.Text = Numbers[Math.Clamp(value, 0, Numbers.Length - 1)];
        }
    }

    private void Cut(SceneObject? camera)
    {
        if (cameras != null && camera?.GetComponent<Camera>() is { } c)
        {
            cameras.Cut(c);
        }
    }
}

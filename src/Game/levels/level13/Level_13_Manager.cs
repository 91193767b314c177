using Trials.Engine.Animation;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level13;

/// <summary>
/// The spinning top's manager: the close play scene and the wide end scene with their cameras, the
/// looping winding sound, the power and time boosters, and the two endings: a good throw wins, the
/// time-up has the guard shoot the player.
/// </summary>
public sealed class Level_13_Manager : LevelManager
{
    public const string DIE = "isDie";
    public const string WinaNIM = "isWin";

    /// <summary>Seconds from a good throw to the end scene, and from there to the win screen.</summary>
    public const float ActionWinDelay = 4f;
    public const float WinPanelDelay = 2f;

    /// <summary>Seconds from the time-up to the shot, and from the shot to the lose screen.</summary>
    public const float ShotDelay = 1f;
    public const float LosePanelDelay = 2.5f;

    public bool isPlay;
    public bool isWin;
    public SceneObject? timeCount;
    public SceneObject? player1;
    public SceneObject? player2;
    public Camera? cam1;
    public Camera? cam2;
    public AudioSource? audio;
    public GunBossManager? gun1;
    public List<AnimationController> listPlayerAnim = [];
    public List<SceneObject> objPlayer = [];
    public AnimationController? playerAnimator;

    /// <summary>The top spinning on the ground of the end scene, shown after a good throw.</summary>
    public SceneObject? endTop;

    public CameraCut? cameras;
    public GuardExecution? sequence;

    public static new Level_13_Manager? Instance => LevelManager.Instance as Level_13_Manager;

    /// <summary>The hint stays until the first failed throw has played out.</summary>
    protected override float TutoDelay => 0f;

    /// <summary>The hint, under the name this challenge gives it.</summary>
    public SceneObject? objTutoDrag1 => objTutoDrag;

    protected override void Prepare()
    {
        SetPlayer();
        timeCount?.Hide();
        objTutoDrag?.Hide();
        player2?.Hide();
        player1?.Show();
        endTop?.Hide();
        cameras?.Cut(cam1);
    }

    public void SetPlayer()
    {
        foreach (var o in objPlayer)
        {
            o.Hide();
        }
        foreach (var a in listPlayerAnim)
        {
            a.Object.Hide();
        }
        var i = GameData.IndexPlayer;
        if (i is >= 0 and <= 2 && i < objPlayer.Count && i < listPlayerAnim.Count)
        {
            playerAnimator = objPlayer[i].GetComponent<AnimationController>();
            listPlayerAnim[i].Object.Show();
            objPlayer[i].Show();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_PlayAction.Subscribe(OnPlay);
    }

    private void OnPlay()
    {
        isPlay = true;
        timeCount?.Show();
    }

    public void AudioPress()
    {
        if (audio != null)
        {
            audio.Mute = !GameData.Sound;
            audio.Play();
        }
    }

    public void AudioStop() => audio?.Stop();

    public void BoosterPowerUp() => BuyBooster(c => c.booster_power = 1, () =>
    {
        speed = 5f;
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    /// <summary>A good throw: decided now, so the clock cannot overtake the top's spin; the end scene follows.</summary>
    public bool ThrowWon()
    {
        if (IsDecided)
        {
            return false;
        }
        isWin = true;
        Win(ActionWinDelay + WinPanelDelay);
        return true;
    }

    /// <summary>The end scene of a win: the player cheers beside the spinning top.</summary>
    public void CheckWin()
    {
        EndScene();
        endTop?.Show();
        playerAnimator?.SetBool(WinaNIM, true);
        Sfx.Play(a => a.win);
        if (endTop != null && World is { } w)
        {
            Effects.Play(w, EffectPreset.Confetti, endTop.Transform.Position + new System.Numerics.Vector3(0f, 1.2f, 0f));
        }
    }

    /// <summary>Time is up: the end scene at once, the guard's shot a second later.</summary>
    public void CheckLose()
    {
        if (IsDecided || sequence == null)
        {
            return;
        }
        AudioStop();
        EndScene();
        var victim = playerAnimator != null ? playerAnimator.Object : null;
        sequence.Play(false, new Victim(victim, playerAnimator, DIE), default, ShotDelay, LosePanelDelay);
    }

    private void EndScene()
    {
        foreach (var a in listPlayerAnim)
        {
            a.Object.Hide();
        }
        player1?.Hide();
        player2?.Show();
        cameras?.Cut(cam2);
    }

    // The hint belongs to the winding; the end scene is shown clean.
    protected override void OnDecided()
    {
        isPlay = false;
        objTutoDrag?.Hide();
    }
}

using System.Globalization;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level14;

/// <summary>
/// The shuttlecock kicking's manager: the count of kicks in a row, the cross for a miss and the
/// tick for the fifth kick, the perfect-kick and time boosters, and the two endings: five in a row
/// wins, the time-up has the guard shoot the player.
/// </summary>
public sealed class Level_14_Manager : LevelManager
{
    public const string DIE = "isDie";
    public const string WinaNIM = "isWin";

    /// <summary>Seconds the cross and the tick show; the win screen opens 2 s after the tick goes.</summary>
    public const float EffectTime = 1.5f;
    public const float WinPanelDelay = 2f;

    /// <summary>Seconds from the time-up to the shot, and from the shot to the lose screen.</summary>
    public const float ShotDelay = 1f;
    public const float LosePanelDelay = 2.5f;

    // Count labels made once, so a kick allocates nothing.
    private static readonly string[] Counts = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public Label? txtCau;
    public bool isPlay;
    public bool isWin;
    public SceneObject? timeCount;
    public bool perfect;
    public SceneObject? effectX;
    public SceneObject? effectTick;
    public int numberCau;
    public SceneObject? topCard;
    public GunBossManager? gun1;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;

    public int kicksToWin = 5;
    public CauBay? shuttlecock;
    public GuardExecution? sequence;
    public CameraCut? cameras;

    /// <summary>The pips under the count, one lit per kick.</summary>
    public List<Image> pips = [];
    public Trials.Engine.Rendering.Color pipOn = Palette.Amber;
    public Trials.Engine.Rendering.Color pipOff = Palette.Ink.WithAlpha(0.5f);

    public static new Level_14_Manager? Instance => LevelManager.Instance as Level_14_Manager;

    protected override float TutoDelay => 3f;

    public SceneObject? objTutoDrag1 => objTutoDrag;

    protected override void Prepare()
    {
        SetPlayer();
        timeCount?.Hide();
        topCard?.Hide();
        topNew?.Hide();
        topOld?.Show();
        objTutoDrag?.Hide();
        effectX?.Hide();
        effectTick?.Hide();
        cameras?.Cut(0);
        ShowCount();
    }

    public void SetPlayer()
    {
        foreach (var a in listPlayerAnim)
        {
            a.Object.Hide();
        }
        var i = GameData.IndexPlayer;
        if (i is >= 0 and <= 2 && i < listPlayerAnim.Count)
        {
            playerAnimator = listPlayerAnim[i];
            playerAnimator.Object.Show();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_PlayAction.Subscribe(OnPlay);
    }

    private void OnPlay()
    {
        topCard?.Show();
        isPlay = true;
        timeCount?.Show();
        shuttlecock?.Schedule(nameof(CauBay.Fall), shuttlecock.dropDelay);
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

    /// <summary>A kick that met the shuttlecock.</summary>
    public void Kicked()
    {
        numberCau++;
        ShowCount();
        CheckWinCau();
    }

    /// <summary>The shuttlecock touched the ground: the run starts again from 0.</summary>
    public void Missed()
    {
        OnX();
        numberCau = 0;
        ShowCount();
    }

    public void OnX()
    {
        effectX?.Show();
        CancelScheduled(nameof(OffX));
        Schedule(nameof(OffX), EffectTime);
    }

    public void OffX() => effectX?.Hide();

    /// <summary>The fifth kick in a row wins: decided now, the win screen after the tick and the cheer.</summary>
    public void CheckWinCau()
    {
        if (numberCau < kicksToWin || isWin || IsDecided)
        {
            return;
        }
        Sfx.Play(a => a.pass);
        isWin = true;
        effectX?.Hide();
        effectTick?.Show();
        Win(EffectTime + WinPanelDelay);
        Schedule(nameof(OffEffectTick), EffectTime);
        World.Log("Win");
    }

    public void OffEffectTick()
    {
        CheckWin();
        effectTick?.Hide();
    }

    public void CheckWin()
    {
        playerAnimator?.SetBool(WinaNIM, true);
        Sfx.Play(a => a.win);
        if (playerAnimator != null && World is { } w)
        {
            Effects.Play(w, EffectPreset.Confetti, playerAnimator.Transform.Position + new System.Numerics.Vector3(0f, 2.2f, 0f));
        }
    }

    /// <summary>Time is up: the guard shoots the player a second later.</summary>
    public void CheckLose()
    {
        if (IsDecided || sequence == null)
        {
            return;
        }
        var victim = playerAnimator != null ? playerAnimator.Object : null;
        sequence.Play(false, new Victim(victim, playerAnimator, DIE), default, ShotDelay, LosePanelDelay);
    }

    protected override void OnDecided()
    {
        isPlay = false;
        objTutoDrag?.Hide();
    }

    private void ShowCount()
    {
        if (txtCau != null)
        {
            txtCau.Text = Counts[Math.Clamp(numberCau, 0, Counts.Length - 1)];
        }
        for (var i = 0; i < pips.Count; i++)
        {
            pips[i].Color = i < numberCau ? pipOn : pipOff;
        }
    }
}

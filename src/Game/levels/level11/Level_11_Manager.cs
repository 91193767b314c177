using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level11;

/// <summary>
/// The target throw's manager: throws until the brick strikes the target (won at the strike, the
/// panel two seconds later) or the clock runs out (lost at once, the guard's shot a second later,
/// the panel two seconds after that). Nothing thrown after the decision counts.
/// </summary>
public sealed class Level_11_Manager : LevelManager
{
    public const string DIE = "is_Die2";

    /// <summary>The throwing arm's swing, on the player's figure.</summary>
    public const string ThrowParameter = "isAttack";

    public bool isPlay;
    public bool perfect;
    public SceneObject? timeCount;
    public SceneObject? cam1;
    public SceneObject? cam2;
    public GunBossManager? gun1;
    public AnimationController? playerAnimator;
    public List<AnimationController> listPlayerAnim = [];

    public SwipeAim? aim;
    public CameraCut? cameras;
    public Execution? execution;

    public static new Level_11_Manager? Instance => LevelManager.Instance as Level_11_Manager;

    /// <summary>The verdict once decided: true when the target was struck in time.</summary>
    public bool? PlayerWon { get; private set; }

    protected override void Prepare()
    {
        SetPlayer();
        Cut(cam1);
        timeCount?.Hide();
        topNew?.Hide();
        topOld?.Show();
        m_PlayAction.Subscribe(StartPlay);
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

    private void StartPlay()
    {
        isPlay = true;
        timeCount?.Show();
    }

    /// <summary>A throw left the hand: the arm swings.</summary>
    public void Thrown()
    {
        if (playerAnimator is { } a)
        {
            a.SetBool(ThrowParameter, true);
            Schedule(nameof(EndSwing), 0.6f);
        }
    }

    public void EndSwing() => playerAnimator?.SetBool(ThrowParameter, false);

    /// <summary>The brick struck the target: won now, the panel two seconds later.</summary>
    public void Struck(Vector3 at)
    {
        if (IsDecided)
        {
            return;
        }
        PlayerWon = true;
        Win(2f);
        Effects.Play(World, EffectPreset.Hit, at);
        Schedule(nameof(Cheer), 0.6f);
    }

    public void Cheer() => Execution.Cheer(playerAnimator, "is_Victory");

    /// <summary>The strike's follow-up a second later; the outcome was settled at the strike.</summary>
    public void CheckWin() => m_PlayAction.Clear();

    /// <summary>Time is up: lost now, the guard's shot a second later, the panel two seconds after it.</summary>
    public void CheckLose()
    {
        if (IsDecided)
        {
            return;
        }
        PlayerWon = false;
        Lose(3f);
        Cut(cam2);
        Schedule(nameof(WaitDiePlayer), 1f);
    }

    public void WaitDiePlayer() => execution?.Shoot(playerAnimator?.Object, playerAnimator, DIE, 0f, gun1);

    protected override void OnDecided()
    {
        isPlay = false;
        if (aim != null)
        {
            aim.Armed = false;
        }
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

    private void Cut(SceneObject? camera)
    {
        if (cameras != null && camera?.GetComponent<Camera>() is { } c)
        {
            cameras.Cut(c);
        }
    }
}

using Trials.Engine.Animation;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level13;

/// <summary>
/// The winding player: holding winds the string at the manager's speed, and each turn of the
/// winding clip judges the winding afresh (good for two draws in five). Letting go on a good
/// winding throws the top and wins; any other release fails, and winding may start again a
/// second later.
/// </summary>
public sealed class PlayerXoay : Component
{
    public const string ANIM_QUAN = "isQuan";
    public const string ANIM_FAIL = "isFail";
    public const string ANIM_WIN = "isWin";

    /// <summary>Seconds input stays blocked after a failed throw, and the fail pose lasts.</summary>
    public const float BlockTime = 1f;
    public const float FailPoseTime = 3f;

    public AnimationController? playerAnimator;
    public bool isWrapping;
    public bool isComplete;
    public bool isQuan;
    public AudioSource? audio;
    public WoodenTop? top;

    /// <summary>Where the top lands when thrown.</summary>
    public System.Numerics.Vector3 throwSpot;

    /// <summary>The judgement's draw of 0 to 4; a test may set it, play uses the world's dice.</summary>
    public Func<int>? Draw { get; set; }

    private static Level_13_Manager? Manager => Level_13_Manager.Instance;

    protected override void OnStart()
    {
        playerAnimator ??= GetComponent<AnimationController>();
        AnimIdle();
    }

    protected override void OnFrame()
    {
        if (Manager is not { isPlay: true } m || isQuan)
        {
            return;
        }
        var input = m.PlayInput;
        if (input.Tap)
        {
            m.AudioPress();
            isWrapping = true;
        }
        else if (!isWrapping)
        {
            return;
        }
        if (input.Release)
        {
            isWrapping = false;
            if (isComplete)
            {
                AnimWin();
            }
            else
            {
                AnimFail();
            }
            m.AudioStop();
            return;
        }
        AnimQuan();
    }

    public void AnimIdle()
    {
        playerAnimator?.SetBool(ANIM_FAIL, false);
        playerAnimator?.SetBool(ANIM_QUAN, false);
    }

    public void AnimIdle2()
    {
        Manager?.objTutoDrag1?.Hide();
        playerAnimator?.SetBool(ANIM_FAIL, false);
        playerAnimator?.SetBool(ANIM_QUAN, false);
    }

    public void AnimQuan()
    {
        var speed = Manager?.speed ?? 1f;
        if (playerAnimator != null)
        {
            playerAnimator.Speed = speed;
            // A new winding ends the fail pose, or the winding clip (and its judgement) could not play.
            playerAnimator.SetBool(ANIM_FAIL, false);
            playerAnimator.SetBool(ANIM_QUAN, true);
        }
        top?.Wind(World.Clock.DeltaTime, speed);
    }

    /// <summary>The winding clip's marked moment: the winding is judged again.</summary>
    public void CompeleteQuan()
    {
        // The clip's tail still plays while it fades out after a release; only a winding in hand is judged.
        if (!isWrapping)
        {
            return;
        }
        var k = Draw?.Invoke() ?? World.Random.Range(0, 5);
        isComplete = k is 1 or 2;
        top?.SetGlow(isComplete);
    }

    public void AnimWin()
    {
        if (Manager is not { } m || !m.ThrowWon())
        {
            return;
        }
        if (playerAnimator != null)
        {
            playerAnimator.Speed = 1f;
            playerAnimator.SetBool(ANIM_WIN, true);
        }
        top?.Throw(throwSpot);
        audio?.Play();
        Sfx.Play(a => a.pass);
        Schedule(nameof(ActionWin), Level_13_Manager.ActionWinDelay);
    }

    public void ActionWin() => Manager?.CheckWin();

    public void AnimFail()
    {
        isQuan = true;
        if (playerAnimator != null)
        {
            playerAnimator.Speed = 1f;
            playerAnimator.SetBool(ANIM_FAIL, true);
        }
        top?.Drop();
        Sfx.Play(a => a.miss);
        // A second fail restarts the pose's three seconds rather than being cut short by the first.
        CancelScheduled(nameof(AnimIdle2));
        Schedule(nameof(AnimIdle2), FailPoseTime);
        Schedule(nameof(OnXoay), BlockTime);
    }

    public void OnXoay()
    {
        if (audio != null)
        {
            audio.Mute = !GameData.Sound;
            audio.Play();
        }
        World.Log("ccc");
        isQuan = false;
        top?.ToHand();
    }
}

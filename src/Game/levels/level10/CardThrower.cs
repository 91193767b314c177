using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level10;

/// <summary>
/// What both throwers share: the throw clip's key moments pick the card up, fling it and slap the
/// thrown card onto the ground card, which flips on a score and wobbles on a miss. Each side says
/// only whether its throw scores.
/// </summary>
public abstract class CardThrower : Component
{
    public const string IDLE_ATTACK = "isAttack";
    public const string CARD_WIN = "isWin";
    public const string CARD_FAIL = "isFail";

    /// <summary>Seconds the ground card shows its flip or wobble.</summary>
    public const float ResetDelay = 1f;

    /// <summary>Seconds the thrown card stays on the ground card.</summary>
    public const float ThrownTime = 1f;

    public AnimationController? playerAnimator;
    public AnimationController? carAnimator;
    public SceneObject? cardGround;
    public SceneObject? cardBody;
    public Template? objCard;
    public Transform? posSpawn;
    public Label? textPlayer;

    // The thrown card is made hidden with the thrower and reused, so no throw builds anything.
    private SceneObject? _thrown;

    protected static Level_10_Manager? Manager => Level_10_Manager.Instance;

    // Score labels made once, so a throw allocates no text.
    private static readonly string[] Scores = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    protected override void OnStart()
    {
        playerAnimator ??= GetComponent<AnimationController>();
        if (objCard != null && posSpawn != null && _thrown == null)
        {
            _thrown = World.Instantiate(objCard, posSpawn.Position, Quaternion.Identity);
            _thrown.Hide();
        }
    }

    public void ActionAttack() => playerAnimator?.SetBool(IDLE_ATTACK, true);

    public void PickCard()
    {
        cardGround?.Hide();
        cardBody?.Show();
    }

    public void CardBodyOff() => cardBody?.Hide();

    public void Attack()
    {
        Sfx.Play(a => a.paperAttack);
        CheckCard();
        cardBody?.Hide();
        if (objCard == null || posSpawn == null)
        {
            return;
        }
        if (_thrown is not { Exists: true })
        {
            _thrown = World.Instantiate(objCard, posSpawn.Position, Quaternion.Identity);
        }
        else
        {
            _thrown.Transform.SetPositionAndRotation(posSpawn.Position, Quaternion.Identity);
            _thrown.Show();
            _thrown.GetComponent<AttackCard>()?.Slap();
        }
        CancelScheduled(nameof(PutAwayCard));
        Schedule(nameof(PutAwayCard), ThrownTime);
    }

    /// <summary>The thrown card goes a second after it landed.</summary>
    public void PutAwayCard() => _thrown?.Hide();

    protected override void OnDestroy()
    {
        if (_thrown is { Exists: true })
        {
            World.Destroy(_thrown);
        }
    }

    public void ResetCard()
    {
        cardGround?.Hide();
        cardBody?.Hide();
    }

    public virtual void ResetFail()
    {
        carAnimator?.SetBool(CARD_FAIL, false);
        carAnimator?.SetBool(CARD_WIN, false);
    }

    /// <summary>Judges the throw as the card lands: a score flips the ground card, a miss makes it wobble.</summary>
    public abstract void CheckCard();

    public virtual void EndAttack() => playerAnimator?.SetBool(IDLE_ATTACK, false);

    /// <summary>Shows the throw's outcome on the ground card and the side's score.</summary>
    protected void Show(bool scored, int score)
    {
        if (scored)
        {
            if (textPlayer != null)
            {
                textPlayer.Text = Scores[Math.Clamp(score, 0, Scores.Length - 1)];
            }
            carAnimator?.SetBool(CARD_WIN, true);
            if (carAnimator != null && World is { } w)
            {
                Effects.Play(w, EffectPreset.Hit, carAnimator.Transform.Position + new Vector3(0f, 0.2f, 0f), 0.8f);
            }
        }
        else
        {
            carAnimator?.SetBool(CARD_FAIL, true);
            if (carAnimator != null && World is { } w)
            {
                Effects.Play(w, EffectPreset.Dust, carAnimator.Transform.Position, 0.6f);
            }
        }
        Schedule(nameof(ResetFail), ResetDelay);
    }
}

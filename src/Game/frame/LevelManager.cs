using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Services;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>
/// What every challenge manager shares: the waiting state with its booster offers, the tap that
/// starts play, the revive offer and the hand-over to the end screens. A challenge overrides the
/// hooks where it differs and keeps only its own rules.
/// </summary>
public abstract class LevelManager : Singleton<LevelManager>
{
    public CallbackList m_PlayAction = new();
    public CallbackList m_Revive = new();
    public SceneObject? objTutoDrag;
    public SceneObject? objJoytick;
    public Label? txtCoin;
    public Label? txtLevel;
    public SceneObject? booster1;
    public SceneObject? booster2;
    public SceneObject? booster1a;
    public SceneObject? booster2a;
    public SceneObject? panelRevive;
    public bool isRevive;
    public SceneObject? topOld;
    public SceneObject? topNew;
    public SceneObject? btnPlay;
    public float speed;
    public float time;
    public bool isTop;

    /// <summary>Labels and buttons shown when play starts besides the joystick (the timer, action buttons).</summary>
    public List<SceneObject> playControls = [];

    /// <summary>True once the win or the loss is settled; from then on nothing else may end the round.</summary>
    public bool IsDecided { get; private set; }

    /// <summary>True between the tap and the outcome.</summary>
    public bool IsPlaying { get; private set; }

    protected virtual float TutoDelay => 2f;

    protected virtual bool PlaysClock => true;

    protected virtual bool PlaysStartSound => true;

    protected virtual bool HasVoiceLine => true;

    /// <summary>The analytics prefix logged at the tap, with the last counter logged; staged challenges only.</summary>
    protected virtual (string Prefix, int Limit)? TapEvent => null;

    /// <summary>The current stage counter of a staged challenge.</summary>
    protected virtual int StageCounter => GameController.Current is { } c ? GameController.CurrentStage(c.index) : 0;

    protected static AudioManager? Audio => AudioManager.Instance;

    protected static UIController Hub => UIController.Instance;

    protected override void OnStart()
    {
        txtLevel?.Object.Hide();
        btnPlay?.Show();
        if (txtCoin != null)
        {
            txtCoin.Text = GameData.Coin.ToString(CultureInfo.InvariantCulture);
        }
        if (PlaysClock)
        {
            Audio?.PlaySoundFX(Audio.clock);
        }
        Prepare();
        if (HasVoiceLine)
        {
            SetSoundPlayer();
        }
    }

    /// <summary>The challenge's own preparation while waiting (cameras, hints, materials).</summary>
    protected virtual void Prepare()
    {
    }

    public void SetSoundPlayer()
    {
        var skin = GameData.IndexPlayer;
        if (skin != 0 && Audio is { } a)
        {
            a.PlaySoundFX(skin == 1 ? a.tungtung : a.tralalero);
        }
    }

    public void BtnTapToPlay()
    {
        if (Hub.isNative || IsPlaying || IsDecided)
        {
            return;
        }
        btnPlay?.Hide();
        Hub.top2?.Hide();
        Hub.top3?.SetShown(GameData.OnBtnHome == 0);
        objTutoDrag?.Show();
        TimerEnded();
        if (TutoDelay > 0f)
        {
            Schedule(WaitTuto, TutoDelay);
        }
        if (TapEvent is { } e)
        {
            var counter = StageCounter;
            if (txtLevel != null)
            {
                txtLevel.Text = string.Create(CultureInfo.InvariantCulture, $"Level {counter + 1}");
                txtLevel.Object.Show();
            }
            if (counter <= e.Limit)
            {
                HandleFireBase.Instance?.LogEventWithString(string.Create(CultureInfo.InvariantCulture, $"{e.Prefix}{counter + 1}"));
            }
        }
    }

    public void TimerEnded()
    {
        IsPlaying = true;
        if (m_PlayAction.HasSubscribers)
        {
            m_PlayAction.Fire();
        }
        objJoytick?.Show();
        foreach (var c in playControls)
        {
            c.Show();
        }
        booster1?.Hide();
        booster2?.Hide();
        topNew?.Show();
        topOld?.Hide();
        World.Log("Countdown has ended!");
        if (Audio is { } a)
        {
            a.PlaySoundFX_Off(a.clock);
            if (PlaysStartSound)
            {
                a.PlaySoundFX(a.mini1a);
            }
        }
        isTop = true;
    }

    public void WaitTuto() => objTutoDrag?.Hide();

    public void RewardFail()
    {
    }

    /// <summary>A booster bought through the standard rewarded grant; the flag is set only on the advertisement path.</summary>
    protected void BuyBooster(Action<GameController> setFlag, Action grant)
    {
        if (IsPlaying || IsDecided)
        {
            return;
        }
        ShellAds.RewardedGrant(() =>
        {
            if (RootManager.Instance is { isShowAds: true } && GameController.Current is { } c)
            {
                setFlag(c);
            }
            grant();
        }, RewardFail);
    }

    /// <summary>
    /// The player died. The first time the revive offer opens after <paramref name="delay"/>; a second
    /// death, or a challenge without revive, loses.
    /// </summary>
    public void PlayerDied(float delay)
    {
        if (IsDecided)
        {
            return;
        }
        if (isRevive || panelRevive == null)
        {
            Lose(delay);
            return;
        }
        isRevive = true;
        Schedule(() =>
        {
            if (!IsDecided)
            {
                panelRevive.Show();
            }
        }, delay);
    }

    public void Revivie() => ShellAds.RewardedGrant(() =>
    {
        if (IsDecided)
        {
            return;
        }
        panelRevive?.Hide();
        if (m_Revive.HasSubscribers)
        {
            m_Revive.Fire();
        }
        AfterRevive(RootManager.Instance is { isShowAds: true });
    }, RewardFail);

    /// <summary>The challenge's extras after a revive; <paramref name="throughAd"/> tells which path paid.</summary>
    protected virtual void AfterRevive(bool throughAd)
    {
    }

    public void NoThank()
    {
        if (IsDecided)
        {
            return;
        }
        ShellAds.RequestInterstitial();
        panelRevive?.Hide();
        Lose(0f);
    }

    /// <summary>Settles the outcome: the callback lists are cleared and the countdown stops for good.</summary>
    public void Decide()
    {
        if (IsDecided)
        {
            return;
        }
        IsDecided = true;
        IsPlaying = false;
        m_PlayAction.Clear();
        m_Revive.Clear();
        foreach (var countdown in Object.GetComponentsInChildren<LevelCountdown>(includeHidden: true))
        {
            countdown.Halt();
        }
    }

    /// <summary>Wins: decided now, the win screen after <paramref name="delay"/>.</summary>
    public void Win(float delay)
    {
        if (IsDecided)
        {
            return;
        }
        Decide();
        ShowLater(() => Hub.panelWin, delay);
    }

    /// <summary>Loses: decided now, the lose screen after <paramref name="delay"/>.</summary>
    public void Lose(float delay)
    {
        if (IsDecided)
        {
            return;
        }
        Decide();
        ShowLater(() => Hub.panelLose, delay);
    }

    private void ShowLater(Func<SceneObject?> panel, float delay)
    {
        if (delay <= 0f)
        {
            panel()?.Show();
        }
        else
        {
            // Scheduled on the challenge, so leaving it for home in the meantime opens nothing.
            Schedule(() => panel()?.Show(), delay);
        }
    }
}

using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Levels;
using Trials.Game.Services;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>Where a round stands: one value, so no two flags can disagree.</summary>
public enum RoundState
{
    /// <summary>Spawned, offering boosters, waiting for the tap.</summary>
    Waiting,

    /// <summary>Between the tap and the outcome.</summary>
    Playing,

    /// <summary>The player died once and the revive panel is open; the countdown goes on behind it.</summary>
    ReviveOffered,

    /// <summary>Won or lost; nothing may change the outcome any more.</summary>
    Ended,
}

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

    private PlayInput? _input;
    private readonly List<LevelCountdown> _countdowns = new(4);
    private bool _won;

    public RoundState State { get; private set; }

    /// <summary>True once the win or the loss is settled; from then on nothing else may end the round.</summary>
    public bool IsDecided => State == RoundState.Ended;

    /// <summary>True between the tap and the outcome, the revive offer included.</summary>
    public bool IsPlaying => State is RoundState.Playing or RoundState.ReviveOffered;

    /// <summary>The frame in which play started; presses from that frame or before are not the game's.</summary>
    public long PlayStartFrame { get; private set; } = long.MaxValue;

    /// <summary>The gate every challenge reads the player's taps, holds, swipes and drags through.</summary>
    public PlayInput PlayInput => _input ??= GetComponent<PlayInput>() ?? AddComponent<PlayInput>();

    /// <summary>Seconds a revive adds to the countdown; 0 for a challenge without revive, which never offers one.</summary>
    public virtual float ReviveTime => 0f;

    public bool HasRevive => ReviveTime > 0f;

    /// <summary>False where the home button must stay hidden during play, whatever the remote switch says.</summary>
    protected virtual bool HomeDuringPlay => true;

    protected virtual float TutoDelay => 2f;

    protected virtual bool PlaysClock => true;

    protected virtual bool PlaysStartSound => true;

    protected virtual bool HasVoiceLine => true;

    /// <summary>The catalogue row of the running staged challenge, or null for an ordinary round.</summary>
    protected static StagedInfo? StagedRow => GameController.Current?.Running?.Staged;

    /// <summary>The analytics prefix logged at the tap, with the last counter logged; staged challenges only.</summary>
    protected virtual (string Prefix, int Limit)? TapEvent => StagedRow is { } s ? (s.StartEvent, s.LastLoggedStage - 1) : null;

    /// <summary>The stage counter that captions and start events count: the stages cleared.</summary>
    protected virtual int StageCounter => StagedRow?.ClearedStages ?? 0;

    /// <summary>The challenge's countdown on the same object, if it has one.</summary>
    protected LevelCountdown? Countdown => GetComponent<LevelCountdown>();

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
            Audio?.PlayClock();
        }
        Prepare();
        if (HasVoiceLine)
        {
            SetSoundPlayer();
        }
    }

    // A challenge left while it waits (home, the shop) takes its ticking with it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (State == RoundState.Waiting && PlaysClock)
        {
            Audio?.StopClock();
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
        if (Hub.isNative || State != RoundState.Waiting)
        {
            return;
        }
        btnPlay?.Hide();
        Hub.top2?.Hide();
        Hub.top3?.SetShown(GameData.OnBtnHome == 0 && HomeDuringPlay);
        objTutoDrag?.Show();
        TimerEnded();
        if (TutoDelay > 0f)
        {
            Schedule(nameof(WaitTuto), TutoDelay);
        }
        if (TapEvent is { } e)
        {
            var counter = StageCounter;
            if (txtLevel != null)
            {
                txtLevel.Text = string.Create(CultureInfo.InvariantCulture, $"Level {counter + 1}");
                // The hub's round bar already says it when it stays up in play: one caption, not two.
                txtLevel.Object.SetShown(!HubCaptionSays(txtLevel.Text));
            }
            if (counter <= e.Limit)
            {
                HandleFireBase.Instance?.LogEventWithString(string.Create(CultureInfo.InvariantCulture, $"{e.Prefix}{counter + 1}"));
            }
        }
    }

    private static bool HubCaptionSays(string text) =>
        Hub.top3 is { ActiveSelf: true } && GameController.Instance?.txtRound is { } round && round.Text == text;

    public void TimerEnded()
    {
        State = RoundState.Playing;
        PlayStartFrame = World.Clock.FrameCount;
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
            a.StopClock();
            if (PlaysStartSound)
            {
                a.PlaySoundFX(a.mini1a);
            }
        }
        isTop = true;
    }

    public void WaitTuto()
    {
        objTutoDrag?.Hide();
        OnHintHidden();
    }

    /// <summary>The challenge's step when the tutorial hint goes (a second hint, a camera move).</summary>
    protected virtual void OnHintHidden()
    {
    }

    /// <summary>
    /// Grants time from a booster: before the tap it sets what the countdown will start from, during
    /// play it goes onto the running countdown, so a booster paid around the tap is never lost.
    /// <paramref name="absolute"/> sets the time to <paramref name="seconds"/> instead of adding them.
    /// </summary>
    public void GrantTime(float seconds, bool absolute)
    {
        if (IsDecided)
        {
            return;
        }
        var countdown = Countdown;
        if (State == RoundState.Waiting)
        {
            time = absolute ? seconds : time + seconds;
            if (countdown != null)
            {
                countdown.remainingTime = countdown.TakesManagerTime ? time : absolute ? seconds : countdown.remainingTime + seconds;
            }
            return;
        }
        countdown?.SetRemaining(absolute ? seconds : countdown.remainingTime + seconds);
    }

    public void RewardFail()
    {
    }

    /// <summary>A booster bought through the standard rewarded grant; the flag is set only on the advertisement path.</summary>
    protected void BuyBooster(Action<GameController> setFlag, Action grant)
    {
        if (State != RoundState.Waiting)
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

    /// <summary>The player died: the revive offer after <paramref name="delay"/>, or the loss after the same delay.</summary>
    public void PlayerDied(float delay) => PlayerDied(delay, delay);

    /// <summary>
    /// The player died. The first time, in a challenge with revive, the offer opens after
    /// <paramref name="reviveDelay"/>; a second death, or a challenge without revive, loses after
    /// <paramref name="loseDelay"/>.
    /// </summary>
    public void PlayerDied(float reviveDelay, float loseDelay)
    {
        if (IsDecided)
        {
            return;
        }
        if (isRevive || !HasRevive || panelRevive == null)
        {
            Lose(loseDelay);
            return;
        }
        isRevive = true;
        Schedule(nameof(OfferRevive), reviveDelay);
    }

    public void OfferRevive()
    {
        if (State != RoundState.Playing || panelRevive == null)
        {
            return;
        }
        State = RoundState.ReviveOffered;
        panelRevive.Show();
    }

    public void Revivie() => ShellAds.RewardedGrant(() =>
    {
        if (IsDecided)
        {
            return;
        }
        panelRevive?.Hide();
        State = RoundState.Playing;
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
        GiveUp();
    }

    /// <summary>The challenge's give-up step after "No, thanks"; by default the round is lost at once.</summary>
    protected virtual void GiveUp() => Lose(0f);

    /// <summary>Settles the outcome: the callback lists are cleared and the countdown stops for good.</summary>
    public void Decide()
    {
        if (IsDecided)
        {
            return;
        }
        State = RoundState.Ended;
        m_PlayAction.Clear();
        m_Revive.Clear();
        // An offer still open when the round ends (time up behind it) closes first, so its
        // advertisement is down before an end screen puts up its own.
        panelRevive?.Hide();
        Object.GetComponentsInChildren(_countdowns, includeHidden: true);
        foreach (var countdown in _countdowns)
        {
            countdown.Halt();
        }
        _countdowns.Clear();
        OnDecided();
    }

    /// <summary>After the outcome is settled and the countdowns stopped: the challenge clears its own lists and timers.</summary>
    protected virtual void OnDecided()
    {
    }

    /// <summary>Wins: decided now, the win screen after <paramref name="delay"/>.</summary>
    public void Win(float delay)
    {
        if (IsDecided)
        {
            return;
        }
        Decide();
        ShowLater(won: true, delay);
    }

    /// <summary>Loses: decided now, the lose screen after <paramref name="delay"/>.</summary>
    public void Lose(float delay)
    {
        if (IsDecided)
        {
            return;
        }
        Decide();
        ShowLater(won: false, delay);
    }

    // The end screen is kept in a field and opened by a call by name, so ending a round makes no closure.
    private void ShowLater(bool won, float delay)
    {
        _won = won;
        if (delay <= 0f)
        {
            ShowEndScreen();
        }
        else
        {
            // Scheduled on the challenge, so leaving it for home in the meantime opens nothing.
            Schedule(nameof(ShowEndScreen), delay);
        }
    }

    /// <summary>Opens the end screen of the outcome decided (called by name when a delay was asked).</summary>
    public void ShowEndScreen() => (_won ? Hub.panelWin : Hub.panelLose)?.Show();
}

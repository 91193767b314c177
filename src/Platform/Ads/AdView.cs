using Trials.Engine.Core;

namespace Trials.Platform.Ads;

/// <summary>
/// One advertisement on screen, as a persistent scene object: exactly what is to be drawn (texts,
/// colours, pictures, where, the "Ad" badge, the countdowns and whether the close button is there)
/// and what the player can do with it (close, click, press a dialog button, or let it time out).
/// Times count in real seconds, so a paused or slowed game does not hold an ad up. An interstitial,
/// rewarded or app-open ad suspends the world while it is on screen, as a phone stops the game
/// behind it.
/// </summary>
public sealed class AdView : Component
{
    public const string BadgeText = "Ad";

    private AdViewSpec _spec = null!;
    private AdViewUi? _ui;
    private bool _open = true;
    private bool _holdsGame;

    public AdNetwork Network => _spec.Network;

    public AdFormat Format => _spec.Format;

    public string AdUnitId => _spec.AdUnitId;

    public AdCreative Creative => _spec.Creative;

    public string Badge => BadgeText;

    /// <summary>The background colour the game set for a banner placement; transparent when none.</summary>
    public AdColour BackgroundColour => _spec.Background;

    /// <summary>Where the ad is drawn, in reference pixels.</summary>
    public AdRect Rect { get; internal set; }

    /// <summary>Title and message of a dialog (the consent form); empty for advertisements.</summary>
    public string DialogTitle => _spec.DialogTitle;

    public string DialogText => _spec.DialogText;

    /// <summary>Labels of the dialog's buttons, in drawing order; empty for advertisements.</summary>
    public IReadOnlyList<string> Buttons => _spec.Buttons;

    public bool IsFullScreen => _spec.Format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen or AdFormat.ConsentForm;

    /// <summary>An advert over the whole game, which stands still behind it as it would on a phone.</summary>
    public bool SuspendsGame => _spec.Format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen;

    public double SecondsShown { get; private set; }

    /// <summary>Seconds until the close button appears; 0 once it is there.</summary>
    public double CloseInSeconds => Math.Max(0, _spec.CloseAfter - SecondsShown);

    public bool CloseAvailable => _spec.Closable && CloseInSeconds <= 0;

    public bool HasReward => _spec.Format == AdFormat.Rewarded;

    /// <summary>The rewarded countdown; 0 once the reward is granted.</summary>
    public double RewardInSeconds => HasReward ? Math.Max(0, _spec.RewardAfter - SecondsShown) : 0;

    public bool RewardGranted { get; private set; }

    /// <summary>Seconds until the ad closes itself, or null when it stays up until closed.</summary>
    public double? AutoCloseInSeconds => _spec.AutoClose > 0 ? Math.Max(0, _spec.AutoClose - SecondsShown) : null;

    /// <summary>A collapsible banner that is still expanded.</summary>
    public bool Expanded { get; private set; }

    /// <summary>On screen: not closed, dismissed or destroyed.</summary>
    public bool IsOpen => _open && Exists;

    // Where the parts are drawn, read back from the UI so that taps here and mouse clicks agree.

    /// <summary>The card that carries the creative (the bar of a banner, the dialog's card).</summary>
    public AdRect CardRect => _ui?.ToReference(_ui.Card) ?? Rect;

    /// <summary>The "Ad" badge, at the card's top left; empty for the consent dialog.</summary>
    public AdRect BadgeRect => _ui?.ToReference(_ui.Badge) ?? default;

    /// <summary>The close button at the screen's top right, or the collapse button of an expanded banner; empty when the ad has none.</summary>
    public AdRect CloseButtonRect => _ui?.ToReference(_ui.CloseButton) ?? default;

    /// <summary>The call-to-action button; empty for the consent dialog.</summary>
    public AdRect CallToActionRect => _ui?.ToReference(_ui.CallToAction) ?? default;

    /// <summary>Where dialog button <paramref name="index"/> is drawn; the first is on top.</summary>
    public AdRect ButtonRect(int index) => _ui != null && index >= 0 && index < _ui.DialogButtons.Count ? _ui.ToReference(_ui.DialogButtons[index]) : default;

    /// <summary>The canvas the ad draws on, above every game canvas.</summary>
    public Engine.UI.Canvas? Canvas => _ui?.Canvas;

    /// <summary>
    /// A tap in reference pixels: the close button when it is there, a dialog button, or the ad
    /// itself. False when the tap is outside the ad.
    /// </summary>
    public bool Tap(float x, float y)
    {
        if (!IsOpen || !Rect.Contains(x, y))
        {
            return false;
        }
        if ((CloseAvailable || Expanded) && CloseButtonRect.Contains(x, y))
        {
            Close();
            return true;
        }
        for (var i = 0; i < Buttons.Count; i++)
        {
            if (ButtonRect(i).Contains(x, y))
            {
                Press(Buttons[i]);
                return true;
            }
        }
        if (Buttons.Count == 0 && CardRect.Contains(x, y))
        {
            Click();
        }
        // A full-screen ad swallows every tap, so nothing under it reacts.
        return true;
    }

    internal void Init(AdViewSpec spec, AdRect rect)
    {
        _spec = spec;
        Rect = rect;
        Expanded = spec.Collapsible;
        if (SuspendsGame && Object.World is { } world)
        {
            _holdsGame = true;
            world.Suspend();
        }
        // Built at once, so the ad is drawn in the frame it is shown.
        _ui = new AdViewUi(this);
        _ui.Build();
    }

    /// <summary>The player presses the close button; false while it is not available.</summary>
    public bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }
        if (Expanded)
        {
            Expanded = false;
            Rect = Rect with { Height = AdLayout.BannerHeight };
            _ui?.Build();
            return true;
        }
        if (!CloseAvailable)
        {
            return false;
        }
        Finish();
        return true;
    }

    /// <summary>The player taps the advertisement.</summary>
    public void Click()
    {
        if (IsOpen && _spec.Buttons.Count == 0)
        {
            _spec.Clicked?.Invoke();
        }
    }

    /// <summary>The player presses a dialog button by its label; false if there is no such button.</summary>
    public bool Press(string button)
    {
        if (!IsOpen || !_spec.Buttons.Contains(button))
        {
            return false;
        }
        _spec.ButtonPressed?.Invoke(button);
        Finish();
        return true;
    }

    /// <summary>Takes the ad off screen without the player (a banner hidden by the game, a destroyed ad).</summary>
    internal void Dismiss()
    {
        if (IsOpen)
        {
            _open = false;
            ReleaseGame();
            Object.World?.Destroy(Object);
        }
    }

    // The game moves again from the frame after the ad leaves the screen.
    private void ReleaseGame()
    {
        if (_holdsGame)
        {
            _holdsGame = false;
            Object.World?.EndSuspension();
        }
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }
        SecondsShown += World.Clock.RealDeltaTime;
        if (HasReward && !RewardGranted && SecondsShown + 1e-9 >= _spec.RewardAfter)
        {
            RewardGranted = true;
            _spec.RewardEarned?.Invoke();
        }
        if (_spec.AutoClose > 0 && SecondsShown + 1e-9 >= _spec.AutoClose)
        {
            Finish();
            return;
        }
        _ui?.Refresh();
    }

    // Destroyed from outside (not closed by the player or the network): the network still hears it closed.
    protected override void OnDestroy()
    {
        ReleaseGame();
        if (_open)
        {
            _open = false;
            _spec.Closed?.Invoke();
        }
    }

    private void Finish()
    {
        if (!IsOpen)
        {
            return;
        }
        _open = false;
        ReleaseGame();
        Object.World?.Destroy(Object);
        _spec.Closed?.Invoke();
    }
}

/// <summary>What a network hands over when it puts an ad on screen.</summary>
internal sealed record AdViewSpec
{
    public required AdNetwork Network { get; init; }

    public required AdFormat Format { get; init; }

    public required string AdUnitId { get; init; }

    public required AdCreative Creative { get; init; }

    public bool Closable { get; init; }

    public bool Collapsible { get; init; }

    public double CloseAfter { get; init; }

    public double RewardAfter { get; init; }

    public double AutoClose { get; init; }

    public AdColour Background { get; init; }

    public string DialogTitle { get; init; } = "";

    public string DialogText { get; init; } = "";

    public IReadOnlyList<string> Buttons { get; init; } = [];

    public Action? Closed { get; init; }

    public Action? Clicked { get; init; }

    public Action? RewardEarned { get; init; }

    public Action<string>? ButtonPressed { get; init; }
}

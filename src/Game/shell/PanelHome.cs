using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Game.Services;

namespace Trials.Game.Shell;

/// <summary>The home screen: the challenge picker, the shop, daily and settings buttons, and the in-play home button.</summary>
public sealed class PanelHome : Component
{
    /// <summary>The cards in list order; arrow keys walk them.</summary>
    internal List<Button> Cards { get; } = [];

    internal int Columns { get; set; } = 3;

    internal ScrollView? Grid { get; set; }

    /// <summary>The header's daily, shop and settings buttons, left to right.</summary>
    internal List<Button> HeaderButtons { get; } = [];

    /// <summary>"Quit the game?", opened by Esc on the home menu.</summary>
    public SceneObject? quitDialog;

    private readonly List<Button> _focusable = [];
    private int _focus = -1;
    private bool _held;
    private (float Width, Trials.Engine.Rendering.Color Color) _ringSaved;

    private static UIController Ui => UIController.Instance;

    public void SelectItem(int index)
    {
        var ui = Ui;
        if (ui.isNative)
        {
            return;
        }
        ShellAds.RequestInterstitial();
        GameData.HighestQuiz = index;
        ui.bg?.Hide();
        ui.top2?.Show();
        ui.top3?.Show();
        GameController.Instance.startGame(index);
    }

    public void BtnHome()
    {
        var ui = Ui;
        ShellAds.RequestInterstitial();
        GameData.HighestQuiz = 0;
        GameController.Instance.RemoveLevelObjects();
        ui.bg?.Show();
        ui.top2?.Hide();
        ui.top3?.Hide();
    }

    public void BtnShop()
    {
        var ui = Ui;
        ui.panelHome?.Hide();
        ui.panelShop?.Show();
    }

    public void BtnDaily() => Ui.panelDaily?.Show();

    public void BtnSetting() => Ui.panelSetting?.Show();

    public void RewardFail()
    {
    }

    protected override void OnStart() => HandleFireBase.Instance?.LogEventWithString("Open_Home_Game");

    protected override void OnShown()
    {
        GameData.HighestQuiz = 0;
        GameController.Instance.ResetCamera();
        var ui = Ui;
        ui.UpdateTextCoin();
        ui.bg?.Show();
        ui.top2?.Hide();
        ui.top3?.Hide();
    }

    protected override void OnFrame()
    {
        var ui = Ui;
        if (Cards.Count == 0 || !OnTop(ui))
        {
            // A panel over the home screen takes Enter for itself, not the button under it.
            Release();
            return;
        }
        var input = World.Input;
        var next = NextFocus(input);
        if (next < 0 || (next == _focus && _held))
        {
            return;
        }
        var focusable = Focusable;
        // After a release the first key only shows the ring again where it was.
        if (_focus >= 0 && !_held)
        {
            next = _focus;
        }
        else if (_focus >= 0)
        {
            Ring(focusable[_focus], false);
        }
        _focus = next;
        _held = true;
        var button = focusable[_focus];
        UiSystem.Of(World).Focused = button;
        Ring(button, true);
        if (_focus >= HeaderButtons.Count)
        {
            Reveal(button);
        }
    }

    protected override void OnHidden() => Release();

    /// <summary>Lets go of the keyboard focus (the ring goes too); the next arrow or Tab brings it back where it was.</summary>
    private void Release()
    {
        if (!_held)
        {
            return;
        }
        _held = false;
        var button = Focusable[_focus];
        Ring(button, false);
        var world = UiSystem.Of(World);
        if (world.Focused == button)
        {
            world.Focused = null;
        }
    }

    /// <summary>True while no panel or dialog of the game covers the home menu.</summary>
    internal bool OnTop(UIController ui) =>
        ui.bg is { ActiveInScene: true } && !OverlayOpen(ui) && quitDialog is not { ActiveSelf: true };

    /// <summary>The header buttons, then the cards: the order Tab walks.</summary>
    private List<Button> Focusable
    {
        get
        {
            if (_focusable.Count != HeaderButtons.Count + Cards.Count)
            {
                _focusable.Clear();
                _focusable.AddRange(HeaderButtons);
                _focusable.AddRange(Cards);
            }
            return _focusable;
        }
    }

    /// <summary>Where the focus goes for this frame's keys, or -1 when no focus key was pressed.</summary>
    private int NextFocus(InputState input)
    {
        var header = HeaderButtons.Count;
        var count = header + Cards.Count;
        if (input.KeyDown(Key.Tab))
        {
            var back = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
            return _focus < 0 ? (back ? count - 1 : 0) : (_focus + (back ? count - 1 : 1)) % count;
        }
        var dx = input.KeyDown(Key.Right) ? 1 : input.KeyDown(Key.Left) ? -1 : 0;
        var dy = input.KeyDown(Key.Down) ? 1 : input.KeyDown(Key.Up) ? -1 : 0;
        if (dx == 0 && dy == 0)
        {
            return -1;
        }
        // The first arrow press only picks the first card, so the highlight shows where the keys start.
        if (_focus < 0)
        {
            return header;
        }
        if (_focus < header)
        {
            return dy > 0 ? header + Across(_focus, header, Math.Min(Columns, Cards.Count))
                : dy < 0 ? _focus
                : Math.Clamp(_focus + dx, 0, header - 1);
        }
        var card = _focus - header;
        if (dy < 0 && card < Columns)
        {
            return header == 0 ? _focus : Across(card, Math.Min(Columns, Cards.Count), header);
        }
        var step = dx != 0 ? dx : dy * Columns;
        return header + Math.Clamp(card + step, 0, Cards.Count - 1);
    }

    /// <summary>Maps a place in one row onto another row of a different length, ends onto ends.</summary>
    private static int Across(int index, int fromCount, int toCount) =>
        fromCount <= 1 || toCount <= 1 ? 0 : (int)MathF.Round(index * (toCount - 1) / (float)(fromCount - 1), MidpointRounding.AwayFromZero);

    /// <summary>The focus ring: a thick amber outline, and the button's own outline back when it leaves.</summary>
    private void Ring(Button button, bool on)
    {
        if (button.Object.GetComponent<Image>() is not { } image)
        {
            return;
        }
        if (on)
        {
            _ringSaved = (image.OutlineWidth, image.OutlineColor);
            image.OutlineWidth = 10f;
            image.OutlineColor = FocusColor;
        }
        else
        {
            (image.OutlineWidth, image.OutlineColor) = _ringSaved;
        }
    }

    public static readonly Trials.Engine.Rendering.Color FocusColor = Trials.Engine.Rendering.Color.Hex("#FFB703");

    public void AskQuit() => quitDialog?.Show();

    public void BtnStay() => quitDialog?.Hide();

    /// <summary>Closes the app after this frame.</summary>
    public void BtnQuit()
    {
        World.Log("Quit");
        World.Settings.QuitRequested = true;
    }

    private static bool OverlayOpen(UIController ui) =>
        ui.panelDaily is { ActiveInScene: true } || ui.panelSetting is { ActiveInScene: true } || ui.paneInternet is { ActiveInScene: true }
        || ui.paneRate is { ActiveInScene: true } || ui.paneNative is { ActiveInScene: true };

    /// <summary>Scrolls the grid so a card is in view (one chosen by keyboard, or one a player scrolls to).</summary>
    public void Reveal(Button card)
    {
        if (Grid?.Content == null)
        {
            return;
        }
        var view = Grid.Object.GetComponent<RectTransform>()!.CanvasRect;
        var rect = card.Object.GetComponent<RectTransform>()!.CanvasRect;
        if (rect.Max.Y > view.Max.Y)
        {
            Grid.ScrollBy(new System.Numerics.Vector2(0f, -(rect.Max.Y - view.Max.Y + 20f)));
        }
        else if (rect.Min.Y < view.Min.Y)
        {
            Grid.ScrollBy(new System.Numerics.Vector2(0f, view.Min.Y - rect.Min.Y + 20f));
        }
    }
}

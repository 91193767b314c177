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

    private int _focus = -1;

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
        if (Cards.Count == 0 || ui.bg is not { ActiveInScene: true } || OverlayOpen(ui))
        {
            return;
        }
        var input = World.Input;
        var step = input.KeyDown(Key.Right) ? 1 : input.KeyDown(Key.Left) ? -1
            : input.KeyDown(Key.Down) ? Columns : input.KeyDown(Key.Up) ? -Columns : 0;
        if (step == 0)
        {
            return;
        }
        if (_focus >= 0 && Cards[_focus].Object.GetComponent<Image>() is { } previous)
        {
            previous.OutlineWidth = 0f;
        }
        // The first arrow press only picks the first card, so the highlight shows where the keys start.
        _focus = _focus < 0 ? 0 : Math.Clamp(_focus + step, 0, Cards.Count - 1);
        var card = Cards[_focus];
        UiSystem.Of(World).Focused = card;
        if (card.Object.GetComponent<Image>() is { } image)
        {
            image.OutlineWidth = 10f;
            image.OutlineColor = Trials.Engine.Rendering.Color.Hex("#FFB703");
        }
        Reveal(card);
    }

    private static bool OverlayOpen(UIController ui) =>
        ui.panelDaily is { ActiveInScene: true } || ui.panelSetting is { ActiveInScene: true } || ui.paneInternet is { ActiveInScene: true }
        || ui.paneRate is { ActiveInScene: true } || ui.paneNative is { ActiveInScene: true };

    /// <summary>Scrolls the grid so a card chosen by keyboard is in view.</summary>
    private void Reveal(Button card)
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

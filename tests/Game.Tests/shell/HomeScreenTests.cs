/*
 * Drives the home menu as a player would, by wheel, drag, keys and taps, and checks the cards, the
 * scrolling grid, the keyboard focus and the quit dialog. Input goes in through the headless host
 * or the world's input queue, and frames are stepped before the effect is read. Hub, Home and
 * Offset look up the live singletons each time, so they work only after Booted has reached the
 * main scene.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Game.Levels;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Shell;

public class HomeScreenTests
{
    private static UIController Hub => UIController.Instance;

    private static PanelHome Home => Hub.panelHome!.GetComponent<PanelHome>()!;

    /// <summary>
    /// Zero is the top of the grid, and the value grows as the cards scroll on.
    /// </summary>
    private static float Offset => Home.Grid!.Content!.AnchoredPosition.Y;

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static GameFixture Booted()
    {
        var game = new GameFixture();
        game.BootToMain();
        return game;
    }

    [Fact]
    public void Cards_are_numbered_by_their_place_in_the_list_and_keep_the_challenge_name()
    {
        using var game = Booted();
        Assert.Equal(LevelCatalog.Challenges.Count, Home.Cards.Count);
        for (var i = 0; i < Home.Cards.Count; i++)
        {
            // Hidden labels are included, so the check does not depend on which parts of a card
            // are showing.
            var labels = Home.Cards[i].Object.GetComponentsInChildren<Label>(includeHidden: true);
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), labels.Single(l => l.Object.Name == "Number").Text);
            Assert.Equal(LevelCatalog.Challenges[i].Title, labels.Single(l => l.Object.Name == "Title").Text);
        }
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_and_coasts_to_a_stop_but_not_under_a_panel()
    {
        using var game = Booted();
        var scroller = Home.Grid!.Object.GetComponent<GridScroller>()!;
        // A negative wheel step moves the grid on and a positive one moves it back.
        game.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0f, -2f)));
        // Three frames catch the grid just after it starts moving. The coasting that follows has
        // to add at least 200 to this early offset.
        game.Host.StepFrames(3);
        var early = Offset;
        Assert.True(early > 0f, "the wheel did not move the grid on");
        game.Host.StepSeconds(2);
        Assert.Equal(0f, scroller.Velocity);
        Assert.InRange(Offset, early + 200f, 2000f);

        // Ten times the first turn, in the other direction: far more than is needed to get back,
        // so the grid must stop exactly at 0 with no speed left.
        game.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0f, 20f)));
        game.Host.StepSeconds(2);
        Assert.Equal((0f, 0f), (Offset, scroller.Velocity));

        Home.BtnDaily();
        game.World.Input.Enqueue(InputEvent.Wheel(new Vector2(0f, -2f)));
        game.Host.StepSeconds(1);
        Assert.Equal(0f, Offset);
    }

    [Fact]
    public void A_released_drag_flings_the_grid_on_and_eases_to_a_stop_and_a_touch_catches_it()
    {
        using var game = Booted();
        var scroller = Home.Grid!.Object.GetComponent<GridScroller>()!;
        // The drag covers 300 units in 0.1 s, about 3000 per second, so the threshold of 1000
        // below leaves plenty of room.
        game.Host.Drag(new Vector2(540f, 900f), new Vector2(540f, 1200f), 0.1);
        var released = Offset;
        Assert.True(scroller.Velocity > 1000f, $"no fling after the drag (velocity {scroller.Velocity})");
        game.Host.StepFrames(10);
        var coasting = Offset;
        Assert.True(coasting > released + 100f);
        // The finger lands while the grid is still coasting. One frame later the speed must be
        // gone, and lifting the finger without moving it must not bring it back.
        game.Host.PointerDown(540f, 900f);
        game.Host.StepFrames(1);
        Assert.Equal(0f, scroller.Velocity);
        game.Host.PointerUp(540f, 900f);
        game.Host.StepSeconds(1);
        Assert.Equal(0f, scroller.Velocity);
        // The 60 units of slack allow for travel between reading the offset and the frame that
        // handles the touch.
        Assert.InRange(Offset, coasting, coasting + 60f);

        // A finger that stops before letting go leaves the grid where it is.
        game.Host.PointerDown(540f, 900f);
        game.Host.StepFrames(1);
        // Six moves of 50, one in each frame, take the finger from 900 to 1200.
        for (var i = 1; i <= 6; i++)
        {
            game.Host.PointerMove(540f, 900f + (i * 50f));
            game.Host.StepFrames(1);
        }
        // These frames at rest separate this case from the fling above: the speed of the drag has
        // to be forgotten before the release.
        game.Host.StepFrames(20);
        game.Host.PointerUp(540f, 1200f);
        game.Host.StepFrames(1);
        Assert.Equal(0f, scroller.Velocity);
    }

    [Fact]
    public void Up_from_the_top_row_and_tab_reach_the_header_buttons_with_a_focus_ring_and_enter_presses_them()
    {
        using var game = Booted();
        var ui = UiSystem.Of(game.World);
        var (daily, shop, settings) = (Home.HeaderButtons[0], Home.HeaderButtons[1], Home.HeaderButtons[2]);
        // With nothing focused, the first arrow key only puts the focus on the first card. The
        // second moves to card 1, and Up from there reaches the button above it, the shop.
        game.Host.PressKey(Key.Right);
        Assert.Equal(Home.Cards[0], ui.Focused);
        game.Host.PressKey(Key.Right);
        game.Host.PressKey(Key.Up);
        Assert.Equal(shop, ui.Focused);
        // A focused button has a ring 10 wide. Without focus a header button goes back to its
        // outline of 4 and a card to none.
        Assert.Equal((10f, PanelHome.FocusColor), (shop.Object.GetComponent<Image>()!.OutlineWidth, shop.Object.GetComponent<Image>()!.OutlineColor));
        Assert.Equal(0f, Home.Cards[1].Object.GetComponent<Image>()!.OutlineWidth);
        game.Host.PressKey(Key.Right);
        Assert.Equal(settings, ui.Focused);
        Assert.Equal(4f, shop.Object.GetComponent<Image>()!.OutlineWidth);
        game.Host.PressKey(Key.Down);
        Assert.Equal(Home.Cards[2], ui.Focused);

        // Tab walks the header first, then the cards, and wraps; Shift+Tab goes back.
        game.Host.PressKey(Key.Tab);
        Assert.Equal(Home.Cards[3], ui.Focused);
        game.Host.KeyDown(Key.LeftShift);
        // Seven steps back from card 3 pass cards 2, 1 and 0, then settings, shop and daily, and
        // the seventh wraps round to the last card.
        for (var i = 0; i < 7; i++)
        {
            game.Host.PressKey(Key.Tab);
        }
        game.Host.KeyUp(Key.LeftShift);
        Assert.Equal(Home.Cards[^1], ui.Focused);
        game.Host.PressKey(Key.Tab);
        Assert.Equal(daily, ui.Focused);

        game.Host.PressKey(Key.Enter);
        Assert.True(Hub.panelDaily!.ActiveSelf);
        // The panel takes Enter for itself: the focus and its ring under it are let go.
        Assert.Equal((null, 4f), (ui.Focused, daily.Object.GetComponent<Image>()!.OutlineWidth));
        game.Host.PressKey(Key.Escape);
        Assert.False(Hub.panelDaily.ActiveSelf);
        // The extra frame shows that closing the panel does not hand the focus back by itself.
        game.Host.StepFrames(1);
        Assert.Null(ui.Focused);
        // The first key back shows the ring where it was; the next one moves it.
        game.Host.PressKey(Key.Right);
        Assert.Equal((daily, 10f), (ui.Focused, daily.Object.GetComponent<Image>()!.OutlineWidth));
        game.Host.PressKey(Key.Right);
        Assert.Equal(shop, ui.Focused);
    }

    [Fact]
    public void Esc_on_the_home_menu_asks_whether_to_quit_and_quit_asks_the_app_to_close()
    {
        using var game = Booted();
        var dialog = Home.quitDialog!;
        // Esc that closes a panel over the menu does only that.
        Home.BtnSetting();
        game.Host.PressKey(Key.Escape);
        Assert.Equal((false, false), (Hub.panelSetting!.ActiveSelf, dialog.ActiveSelf));

        // On the bare menu the first Escape opens the dialog and the second dismisses it, without
        // a request to quit.
        game.Host.PressKey(Key.Escape);
        Assert.True(dialog.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.False(game.World.Settings.QuitRequested);

        // During play Esc is the in-play home button.
        Home.SelectItem(4);
        // Escape in play leads back to the menu background and must not open the quit dialog on
        // the way.
        game.Host.PressKey(Key.Escape);
        Assert.Equal((false, true), (dialog.ActiveSelf, Hub.bg!.ActiveSelf));

        // Now back on the menu, so Escape opens the dialog again and its quit button can be
        // tapped.
        game.Host.PressKey(Key.Escape);
        game.Tap(GameFixture.Find(dialog, "BtnQuit"));
        Assert.True(game.World.Settings.QuitRequested);
        Assert.Contains("Quit", game.Lines);
    }
}

/*
 * Plays the shop by tapping its tiles and buttons: purchases with coins, rewarded unlocks,
 * previews, closing and the layout at several screen sizes. OpenShop boots a game, lets the test
 * seed GameData and then opens the shop, and TapTile picks a skin by number. Texture skins are
 * chosen through SelectItem with IndexPlayer at 0, while skins 20 and 21 are figures of their own,
 * worn through IndexPlayer 1 and 2. Skin numbers count from 1, but arrays such as headPlayer and
 * selectTicks count from 0, so skin 9 is at index 8.
 */
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Meta;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Meta;

public class ShopTests
{
    /// <summary>
    /// The seed runs after the boot, because a start sets IndexPlayer back to 0, and before the
    /// shop opens, because the shop builds its marks from GameData.
    /// </summary>
    private static (GameFixture Game, PanelShop Shop) OpenShop(Action? before = null)
    {
        var game = new GameFixture();
        game.BootToMain();
        before?.Invoke();
        game.Tap(UIController.Instance.panelHome!, "BtnShop");
        game.Host.StepFrames(2);
        var shop = UIController.Instance.panelShop!.GetComponent<PanelShop>()!;
        Assert.True(shop.Object.ActiveInScene);
        return (game, shop);
    }

    /// <summary>
    /// A tap on a locked tile only previews the skin; a tap on an owned one wears it.
    /// </summary>
    private static void TapTile(GameFixture game, PanelShop shop, int skin)
    {
        game.Tap(shop.Object, "Item" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Host.StepFrames(1);
    }

    /// <summary>
    /// Returns the numbers of the skins whose mark is switched on, in ascending order. It reads the
    /// mark's own flag, so a hidden parent does not change the result.
    /// </summary>
    private static int[] Shown(Func<int, SceneObject?> mark) =>
        [.. Enumerable.Range(1, CharacterSkins.SkinCount).Where(s => mark(s)!.ActiveSelf)];

    [Fact]
    public void A_fresh_install_owns_only_skin_1_and_100_coins_buy_nothing()
    {
        var (game, shop) = OpenShop();
        // A deconstructed tuple cannot be declared with using, so this extra variable disposes the
        // game when the test ends.
        using var _ = game;
        Assert.Equal(100, GameData.Coin);
        // Range takes a start and a count, so this is skins 2 to 21.
        Assert.Equal(Enumerable.Range(2, 20), Shown(shop.LockMark));
        // The buy button stays hidden until a locked tile is tapped.
        Assert.False(shop.btnCoin!.ActiveSelf);

        TapTile(game, shop, 4);
        Assert.True(shop.btnCoin.ActiveSelf && shop.btnClaim!.ActiveSelf);
        game.Tap(shop.Object, "btnCoin");
        game.Host.StepFrames(1);
        Assert.Equal(100, GameData.Coin);
        Assert.Equal(0, GameData.Item4);
        Assert.True(shop.notCoin!.ActiveSelf);
        // The notice goes away by itself, so the test waits just over a second.
        game.Host.StepSeconds(1.1f);
        Assert.False(shop.notCoin.ActiveSelf);
    }

    /// <summary>
    /// The price is 1000, and a balance equal to it is enough.
    /// </summary>
    [Fact]
    public void Exactly_1000_coins_buy_a_texture_skin_select_it_and_leave_0()
    {
        var (game, shop) = OpenShop(() => GameData.Coin = 1000);
        using var _ = game;
        TapTile(game, shop, 7);
        // The tap alone was a preview, so the worn skin is still 1 until the purchase.
        Assert.Equal(1, GameData.SelectItem);
        game.Tap(shop.Object, "btnCoin");
        game.Host.StepFrames(1);
        Assert.Equal(0, GameData.Coin);
        Assert.Equal(1, GameData.Item7);
        Assert.Equal(7, GameData.SelectItem);
        Assert.False(shop.LockMark(7)!.ActiveSelf);
        Assert.False(shop.btnCoin!.ActiveSelf);
        // The price flies off the counter, which counts down instead of jumping.
        var counter = shop.Object.GetComponentsInChildren<Label>(includeHidden: true).Single(l => l.Object.Name == "txtCoin");
        // GameData already holds 0 here, while the label still reads 1000 and the full burst of
        // gems is on screen.
        Assert.Equal(("1000", CoinEffect.BurstCount), (counter.Text, game.World.FindObjectsOfType<Image>().Count(i => i.Object.Name == "Gem")));
        game.Host.StepSeconds(1);
        // Halfway through, the label must be strictly between the two balances, which rules out a
        // jump to 0.
        Assert.InRange(int.Parse(counter.Text, System.Globalization.CultureInfo.InvariantCulture), 1, 999);
        game.Host.StepSeconds(1);
        // The counters outside the shop have to end on the new balance too.
        Assert.All(UIController.Instance.txtCoin, l => Assert.Equal("0", l.Text));
    }

    [Fact]
    public void Buying_texture_7_while_the_round_special_is_worn_keeps_the_special_until_a_texture_tile_is_tapped()
    {
        var (game, shop) = OpenShop(() =>
        {
            GameData.Item20 = 1;
            GameData.IndexPlayer = 1;
            GameData.Coin = 1500;
        });
        using var _ = game;
        Assert.True(shop.character[1]!.ActiveSelf);
        TapTile(game, shop, 7);
        game.Tap(shop.Object, "btnCoin");
        game.Host.StepFrames(1);
        Assert.Equal(7, GameData.SelectItem);
        // The purchase changes SelectItem to 7, but IndexPlayer stays 1 and decides which figure
        // is worn.
        Assert.Equal(1, GameData.IndexPlayer);

        // Tile 7 is owned by now, so this second tap wears it and returns to the standard figure.
        TapTile(game, shop, 7);
        Assert.Equal(0, GameData.IndexPlayer);
    }

    [Fact]
    public void Opening_with_the_standard_figure_and_skin_5_marks_skins_1_and_5_and_wears_5()
    {
        var (game, shop) = OpenShop(() =>
        {
            GameData.Item5 = 1;
            GameData.SelectItem = 5;
        });
        using var _ = game;
        // Two marks are expected: tile 1 stands for the standard figure and tile 5 for the texture
        // it wears.
        Assert.Equal([1, 5], Shown(shop.SelectMark));
        Assert.True(shop.character[0]!.ActiveSelf);
        Assert.False(shop.character[1]!.ActiveSelf || shop.character[2]!.ActiveSelf);
        Assert.Same(CharacterSkins.Texture(5), shop.mainCharacter!.MainTexture);
        // Index 4 is the head that belongs to skin 5.
        Assert.True(shop.headPlayer[4]!.ActiveSelf);
    }

    [Fact]
    public void Previewing_a_locked_tile_then_closing_restores_the_worn_skin_and_the_home_screen()
    {
        var (game, shop) = OpenShop(() =>
        {
            GameData.Item3 = 1;
            GameData.SelectItem = 3;
        });
        using var _ = game;
        TapTile(game, shop, 9);
        // The figure already wears skin 9, although SelectItem below is still 3.
        Assert.Same(CharacterSkins.Texture(9), shop.mainCharacter!.MainTexture);
        Assert.Equal([9], Shown(shop.SelectMark));
        Assert.Equal(3, GameData.SelectItem);
        // A preview keeps its outline and lock but has no tick; the worn skin's tile has one.
        Assert.Equal((true, false), (shop.LockMark(9)!.ActiveSelf, shop.selectTicks[8]!.ActiveSelf));
        TapTile(game, shop, 3);
        Assert.True(shop.selectTicks[2]!.ActiveSelf);
        // Previews the locked skin again, so that closing has something to undo.
        TapTile(game, shop, 9);

        game.Tap(shop.Object, "BtnClose");
        game.Host.StepFrames(1);
        Assert.False(shop.Object.ActiveSelf);
        Assert.True(UIController.Instance.panelHome!.ActiveSelf);
        Assert.False(GameController.Instance.characterMain!.ActiveSelf);
        // The outfit is put back even though the showcase is hidden, so the preview does not
        // linger on the shared material.
        Assert.Same(CharacterSkins.Texture(3), shop.mainCharacter.MainTexture);
        Assert.True(shop.headPlayer[2]!.ActiveSelf);
        Assert.False(shop.headPlayer[8]!.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a special skin with its figure index. Ownership is saved, but the worn figure
    /// is not: after a restart the skin is still owned and IndexPlayer is 0.
    /// </summary>
    [Theory]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    public void A_rewarded_unlock_with_ads_off_wears_the_special_at_once_and_a_restart_goes_back_to_the_texture(int skin, int indexPlayer)
    {
        var data = Directory.CreateTempSubdirectory().FullName;
        using (var game = new GameFixture(dataDirectory: data))
        {
            game.BootToMain();
            // With ads off the claim is granted without showing one, so a single frame after the
            // tap is enough.
            RootManager.Instance!.isShowAds = false;
            game.Tap(UIController.Instance.panelHome!, "BtnShop");
            game.Host.StepFrames(1);
            var shop = UIController.Instance.panelShop!.GetComponent<PanelShop>()!;
            TapTile(game, shop, skin);
            // The special figure is already on show as a preview before it is claimed.
            Assert.True(shop.character[indexPlayer]!.ActiveSelf);
            game.Tap(shop.Object, "btnClaim");
            game.Host.StepFrames(1);
            Assert.Equal(1, PanelShop.ReadItem(skin));
            Assert.Equal(indexPlayer, GameData.IndexPlayer);
            // A rewarded unlock leaves the 100 starting coins untouched.
            Assert.Equal(100, GameData.Coin);
        }
        using (var again = new GameFixture(dataDirectory: data))
        {
            again.BootToMain();
            Assert.Equal(0, GameData.IndexPlayer);
            Assert.Equal(1, PanelShop.ReadItem(skin));
        }
    }

    [Fact]
    public void Both_end_scenes_show_the_player_figure_in_the_chosen_skin()
    {
        using var game = new GameFixture();
        game.BootToMain();
        GameData.Item7 = 1;
        GameData.SelectItem = 7;
        var hub = UIController.Instance;
        // Pairs each end panel with the model shown behind it, so both go through the same checks.
        foreach (var (panel, model) in new[] { (hub.panelWin!, GameController.Instance.modelWin!), (hub.panelLose!, GameController.Instance.modelLose!) })
        {
            panel.Show();
            game.Host.StepFrames(1);
            var skin = model.GetComponentsInChildren<SkinPlayer>(includeHidden: true).Single();
            Assert.True(skin.Object.ActiveInScene);
            Assert.Same(CharacterSkins.Texture(7), skin.outfit!.MainTexture);
            // Skin 7 switches on the head at index 6 and no other.
            Assert.Equal([6], Enumerable.Range(0, skin.headPlayer.Length).Where(i => skin.headPlayer[i]!.ActiveSelf));
            panel.Hide();
            game.Host.StepFrames(1);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1260)]
    [InlineData(1080, 1920)]
    public void The_tiles_sit_inside_the_panel_prices_read_at_14_px_and_the_notice_keeps_off_tiles_and_buttons(int width, int height)
    {
        // Skin 2 is kept unowned, so that the 100 starting coins fail to buy it and the notice
        // comes up.
        var (game, shop) = OpenShop(() => GameData.Item2 = 0);
        using var _ = game;
        // The size changes with the shop already open, and the frame stepped inside TapTile comes
        // before anything is measured.
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        TapTile(game, shop, 2);
        game.Tap(shop.btnCoin!.GetComponent<Trials.Engine.UI.Button>()!);
        game.Host.StepFrames(1);
        Assert.True(shop.notCoin!.ActiveSelf);

        Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.CanvasRect;
        var card = RectOf(shop.Object.GetComponentsInChildren<Image>(includeHidden: true).Single(i => i.Object.Name == "Tiles").Object);
        var tiles = Enumerable.Range(1, CharacterSkins.SkinCount).Select(n => RectOf(GameFixture.Find(shop.Object, "Item" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Object)).ToList();
        Assert.All(tiles, t => Assert.True(card.Contains(t.Min) && card.Contains(t.Max), $"tile {t} sticks out of {card}"));

        var notice = RectOf(shop.notCoin);
        foreach (var other in tiles.Append(RectOf(shop.btnCoin)).Append(RectOf(shop.btnClaim!)))
        {
            // Only an overlap with both width and height counts, so rectangles that merely share
            // an edge pass.
            var common = notice.Intersect(other);
            Assert.False(common.Width > 0f && common.Height > 0f, $"the notice {notice} covers {other}");
        }

        // Turns font units into screen pixels by multiplying the canvas scale with the extra scale
        // of the fitted shop content. A font size of 20 at a combined scale of 0.7 would give
        // exactly 14 px.
        var scale = shop.Object.GetComponentInParent<Canvas>()!.ScaleFactor * shop.Object.GetComponentsInChildren<FitHeight>(includeHidden: true).Single().Transform.LocalScale.Y;
        var prices = shop.Object.GetComponentsInChildren<Label>(includeHidden: true).Where(l => l.Object.Parent?.Name == "Price").ToList();
        Assert.Equal(CharacterSkins.SkinCount, prices.Count);
        // Four digits need about 0.62 of the size each; with less room the label would shrink.
        Assert.All(prices, l => Assert.True(l.FontSize * scale >= 14f && RectOf(l.Object).Width >= 4 * 0.62f * l.FontSize, $"{l.FontSize * scale} px in {RectOf(l.Object).Width}"));
    }

    [Fact]
    public void The_showcase_faces_the_camera_when_the_shop_opens()
    {
        var (game, shop) = OpenShop();
        using var _ = game;
        var showcase = GameController.Instance.characterMain!.Transform;
        // Closes the shop and lets three seconds pass, so the check covers a reopening and not
        // just the first opening.
        game.Tap(shop.Object, "BtnClose");
        game.Host.StepSeconds(3);
        game.Tap(UIController.Instance.panelHome!, "BtnShop");
        var toCamera = Trials.Engine.Rendering.Camera.Main!.Transform.Position - showcase.Position;
        // Height is dropped from both vectors, so a camera above or below the figure does not
        // affect the result.
        toCamera.Y = 0f;
        var forward = showcase.Forward with { Y = 0f };
        // For unit vectors the dot product is the cosine of the angle, so 0.98 allows about 11
        // degrees off the camera.
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(forward), System.Numerics.Vector3.Normalize(toCamera)) > 0.98f);
    }
}

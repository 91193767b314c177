/*
 * Walks through the screens around a challenge: home, win, lose, shop, settings and revive,
 * together with sound, vibration and canvas scaling. Most tests boot the full game, start a
 * challenge from the home panel, show an end screen directly and call its button methods, then
 * compare coins, saved counters and the spawned level. Hub, Home, Win and Lose resolve the live
 * singletons, so they need a booted fixture. The last test runs a small layout scene of its own,
 * without the game.
 */
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Game.Levels;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Shell;

public class ShellScreensTests
{
    private static UIController Hub => UIController.Instance;

    private static PanelHome Home => Hub.panelHome!.GetComponent<PanelHome>()!;

    private static PanelWin Win => Hub.panelWin!.GetComponent<PanelWin>()!;

    private static PanelLose Lose => Hub.panelLose!.GetComponent<PanelLose>()!;

    /// <summary>
    /// The seed fixes the game's random choices, so tests that need variety pass several. The
    /// caller disposes the fixture.
    /// </summary>
    private static GameFixture Booted(int seed = 1)
    {
        var game = new GameFixture(seed);
        game.BootToMain();
        return game;
    }

    /// <summary>
    /// The name is shared with the Label component; inside the angle brackets the component type is
    /// meant. Exactly one label called txtCoinX2 may exist in the panel, or Single throws.
    /// </summary>
    private static string Label(SceneObject panel) => panel.GetComponentsInChildren<Label>(includeHidden: true).Single(l => l.Object.Name == "txtCoinX2").Text;

    /// <summary>
    /// A win pays 200 for indexes 0 to 2 and 300 from 3 to 28, while a loss pays 100 throughout.
    /// Index 29 lies past the list, so its label is left untouched and nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(0, "+200", 200, "+100", 100)]
    [InlineData(2, "+200", 200, "+100", 100)]
    [InlineData(3, "+300", 300, "+100", 100)]
    [InlineData(28, "+300", 300, "+100", 100)]
    [InlineData(29, "+7", 0, "+7", 0)]
    public void Payout_tables_of_both_screens(int highestQuiz, string winLabel, int winPaid, string loseLabel, int losePaid)
    {
        using var game = Booted();
        foreach (var panel in new[] { Hub.panelWin!, Hub.panelLose! })
        {
            // The "+7" is an amount no payout uses, so finding it later proves that the screen did
            // not write its label.
            panel.GetComponentsInChildren<Label>(includeHidden: true).Single(l => l.Object.Name == "txtCoinX2").Text = "+7";
        }

        GameData.HighestQuiz = highestQuiz;
        var coins = GameData.Coin;
        Hub.panelWin!.Show();
        Assert.Equal(winLabel, Label(Hub.panelWin));
        Win.Home();
        Assert.Equal(coins + winPaid, GameData.Coin);

        // Set again so that the lose screen is judged by the same index, whatever leaving the win
        // screen did to it.
        GameData.HighestQuiz = highestQuiz;
        coins = GameData.Coin;
        Hub.panelLose!.Show();
        Assert.Equal(loseLabel, Label(Hub.panelLose));
        Lose.BtnHome();
        Assert.Equal(coins + losePaid, GameData.Coin);
        Assert.All(Hub.txtCoin, l => Assert.Equal(GameData.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Text));
    }

    [Fact]
    public void Claiming_the_doubled_payout_then_leaving_pays_only_the_doubled_amount_and_the_coins_fly_to_the_counter()
    {
        using var game = Booted();
        // With advertising off the claim pays at once, without an advertisement in between.
        RootManager.Instance!.isShowAds = false;
        Home.SelectItem(2);
        var coins = GameData.Coin;
        Hub.panelWin!.Show();
        Win.ClaimX2();
        // Index 2 is worth 200, so the doubled claim adds 400, sets isClam and takes the claim
        // button away.
        Assert.Equal((coins + 400, true, false), (GameData.Coin, Win.isClam, Win.btnClaim2!.ActiveSelf));
        game.Host.StepFrames(1);
        // The burst is counted one frame after the claim; 1.6 s later all its gems must have left
        // the scene.
        Assert.Equal(CoinEffect.BurstCount, game.World.FindObjectsOfType<Image>().Count(i => i.Object.Name == "Gem"));
        game.Host.StepSeconds(1.6f);
        Assert.DoesNotContain(game.World.FindObjectsOfType<Image>(), i => i.Object.Name == "Gem");
        // Leaving normally pays the single amount. After a claim it must add nothing, so the total
        // stays at 400 more.
        Win.BtnRetry();
        Assert.Equal(coins + 400, GameData.Coin);

        coins = GameData.Coin;
        Hub.panelLose!.Show();
        Lose.ClaimX2();
        Lose.BtnRetry();
        // The same rule on the lose screen: 100 doubled is 200, and the retry adds no further 100.
        Assert.Equal(coins + 200, GameData.Coin);
    }

    [Fact]
    public void With_advertising_on_and_no_ad_ready_the_claim_does_nothing_and_leaving_still_pays()
    {
        using var game = Booted();
        Home.SelectItem(5);
        var coins = GameData.Coin;
        Hub.panelWin!.Show();
        // No advertisement is ready, so the claim changes nothing and its button stays for another
        // try.
        Win.ClaimX2();
        Assert.Equal((coins, false, true), (GameData.Coin, Win.isClam, Win.btnClaim2!.ActiveSelf));
        Win.BtnNext();
        Assert.Equal(coins + 300, GameData.Coin);
        // Index 5 pays its single 300 and leads to index 6, which is named Challenge 7 because
        // names count from 1.
        Assert.Equal(("Challenge 7 (placeholder)", 6), (Assert.Single(game.LevelObjects).Name, GameData.HighestQuiz));
    }

    [Fact]
    public void Next_from_the_last_challenge_pays_300_and_starts_one_of_the_first_four()
    {
        var seen = new HashSet<string>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var game = Booted(seed);
            // Index 28 is the last in the list, so there is no next challenge and the follow-up is
            // drawn at random.
            Home.SelectItem(28);
            var coins = GameData.Coin;
            Hub.panelWin!.Show();
            Win.BtnNext();
            Assert.Equal(coins + 300, GameData.Coin);
            var name = Assert.Single(game.LevelObjects).Name;
            Assert.Contains(name, LevelCatalog.Challenges.Take(4).Select(c => LevelCatalog.TemplateOf(c).Name));
            seen.Add(name);
        }
        // Six seeds need to give at least two different challenges, which rules out a fixed
        // follow-up while allowing some repeats.
        Assert.True(seen.Count > 1, "the follow-up was always the same challenge");
    }

    [Fact]
    public void A_staged_win_shows_level_N_pass_and_next_level_advances_both_counters()
    {
        using var game = Booted();
        GameData.HightLevel_1 = 3;
        GameData.SortLevel_1 = 3;
        Home.SelectItem(0);
        var coins = GameData.Coin;
        Hub.panelWin!.Show();
        Assert.Equal("Level 4 Pass", Win.txtLevel!.Text);
        // A staged win offers the next-level button and its text; the counterparts for an ordinary
        // challenge stay hidden.
        Assert.Equal((true, true, false, false), (Win.txtLevel.Object.ActiveSelf, Win.btnNextLevel!.ActiveSelf, Win.btnNextMiniGame!.ActiveSelf, Win.txtMiniGame!.Object.ActiveSelf));
        Win.BtnNextLevel();
        // Both counters go from 3 to 4 and the win pays 200 for index 0. Stage 4, counted from 0,
        // is the one named "stage 5".
        Assert.Equal((4, 4, coins + 200), (GameData.HightLevel_1, GameData.SortLevel_1, GameData.Coin));
        Assert.Equal("Level 1 stage 5", Assert.Single(game.LevelObjects).Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lose_screen_offers_the_free_or_the_rewarded_skip_by_the_remote_switch(int onBtnNext)
    {
        using var game = Booted();
        GameData.OnBtnNext = onBtnNext;
        GameData.HightLevel_2 = 2;
        GameData.SortLevel_2 = 2;
        Home.SelectItem(1);
        var coins = GameData.Coin;
        Hub.panelLose!.Show();
        // Zero offers the free skip and any other value the rewarded one, never both. The retry
        // button is the staged one in either case.
        Assert.Equal((onBtnNext == 0, onBtnNext != 0, true, false),
            (Lose.btnNextLevel!.ActiveSelf, Lose.btnNextLevelReward!.ActiveSelf, Lose.btnRetryLevel!.ActiveSelf, Lose.btnRetryMiniGame!.ActiveSelf));
        if (onBtnNext == 0)
        {
            Lose.BtnNextLevel();
            // The free skip moves both counters from 2 to 3, closes the screen and pays 200, which
            // is the win amount for this index and not the 100 of a plain loss.
            Assert.Equal((3, 3, coins + 200, false), (GameData.SortLevel_2, GameData.HightLevel_2, GameData.Coin, Hub.panelLose.ActiveSelf));
        }
        else
        {
            Lose.BtnNextLevel_Reward();
            // Without a watched advertisement the rewarded skip grants nothing: the counter and
            // the coins stay, and the screen remains open.
            Assert.Equal((2, coins, true), (GameData.SortLevel_2, GameData.Coin, Hub.panelLose.ActiveSelf));
        }
    }

    [Fact]
    public void Leave_buttons_appear_three_seconds_after_the_end_screens_open_and_the_winning_scene_fills_with_coins()
    {
        using var game = Booted();
        Home.SelectItem(4);
        Hub.panelWin!.Show();
        var model = GameController.Instance.modelWin!.GetComponent<ModelWin>()!;
        Assert.False(Win.btnClaim!.ActiveSelf);
        // The main camera is off while the winning scene is shown, and comes back once the screen
        // is left.
        Assert.False(GameController.Instance.cameraMain!.ActiveSelf);
        game.Host.StepSeconds(PanelWin.ClaimDelay + 0.1f);
        Assert.True(Win.btnClaim.ActiveSelf);
        // By the time the leave button appears, the scene must have spawned its full count of
        // coins.
        Assert.Equal(model.spawnCount, model.listLevelObject.Count);
        Win.Home();
        // One frame after leaving, the spawned coins must be gone from the list, so that a later
        // win starts from an empty one.
        game.Host.StepFrames(1);
        Assert.Empty(model.listLevelObject);
        Assert.True(GameController.Instance.cameraMain.ActiveSelf);

        Home.SelectItem(4);
        Hub.panelLose!.Show();
        Assert.False(Lose.btnRetry!.ActiveSelf);
        game.Host.StepSeconds(PanelLose.RetryDelay + 0.1f);
        Assert.True(Lose.btnRetry.ActiveSelf);
    }

    [Fact]
    public void Taps_on_cards_are_ignored_while_the_native_panel_is_open()
    {
        using var game = Booted();
        Hub.isNative = true;
        // Tapped once with the flag up and once with it down. The second tap proves that the first
        // did hit the card and was refused because of the flag.
        game.Tap(Hub.panelHome!, "Item2");
        Assert.Empty(game.LevelObjects);
        Assert.True(Hub.bg!.ActiveInScene);
        Hub.isNative = false;
        game.Tap(Hub.panelHome!, "Item2");
        Assert.Equal("Challenge 3 (placeholder)", Assert.Single(game.LevelObjects).Name);
    }

    [Fact]
    public void Home_to_challenge_win_next_lose_retry_and_home_by_keyboard()
    {
        using var game = Booted();
        // Down to the sixth row, third card: two neighbouring challenges that are still placeholders.
        foreach (var key in new[] { Key.Down, Key.Up, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Enter })
        {
            game.Host.PressKey(key);
        }
        Assert.Equal("Challenge 18 (placeholder)", Assert.Single(game.LevelObjects).Name);
        // W ends the running challenge as won, and L further down ends it as lost.
        game.Host.PressKey(Key.W);
        Assert.True(Hub.panelWin!.ActiveInScene);
        // The leave buttons appear only after this delay, so Enter is pressed once it has passed.
        game.Host.StepSeconds(PanelWin.ClaimDelay + 0.1f);
        game.Host.PressKey(Key.Enter);
        Assert.Equal("Challenge 19 (placeholder)", Assert.Single(game.LevelObjects).Name);
        // The second spawn asks for a rating; Escape turns it down.
        Assert.True(Hub.paneRate!.ActiveInScene);
        game.Host.PressKey(Key.Escape);
        Assert.False(Hub.paneRate.ActiveInScene);
        game.Host.PressKey(Key.L);
        Assert.True(Hub.panelLose!.ActiveInScene);
        game.Host.StepSeconds(PanelLose.RetryDelay + 0.1f);
        game.Host.PressKey(Key.Enter);
        // Enter on the lose screen retries, so the same challenge comes back and not the one after
        // it.
        Assert.Equal("Challenge 19 (placeholder)", Assert.Single(game.LevelObjects).Name);
        Assert.False(Hub.panelLose.ActiveInScene);
        game.Host.PressKey(Key.Escape);
        Assert.Empty(game.LevelObjects);
        Assert.True(Hub.bg!.ActiveInScene);
        Assert.False(Hub.top3!.ActiveInScene);
    }

    [Fact]
    public void Home_buttons_open_their_panels_and_the_in_play_home_button_returns_to_the_menu()
    {
        using var game = Booted();
        // The opening event is sent once by the boot. The same check at the end shows that coming
        // back to the menu does not send it again.
        Assert.Single(game.Analytics.EventsNamed("Open_Home_Game"));
        game.Tap(Hub.panelHome!, "BtnDaily");
        Assert.True(Hub.panelDaily!.ActiveInScene);
        game.Tap(Hub.panelDaily, "BtnClose");
        game.Tap(Hub.panelHome!, "BtnSetting");
        Assert.True(Hub.panelSetting!.ActiveInScene);
        game.Host.PressKey(Key.Escape);
        Assert.False(Hub.panelSetting.ActiveInScene);

        // A value other than zero makes it visible that closing the shop resets the stored index.
        GameData.HighestQuiz = 9;
        game.Tap(Hub.panelHome!, "BtnShop");
        Assert.Equal((false, true), (Hub.panelHome!.ActiveInScene, Hub.panelShop!.ActiveInScene));
        game.Tap(Hub.panelShop, "BtnClose");
        Assert.Equal((true, 0), (Hub.panelHome.ActiveInScene, GameData.HighestQuiz));

        game.Tap(Hub.panelHome, "Item7");
        // Starting a challenge swaps the menu background for the two in-play bars and stores the
        // card's index. The home button undoes all four, with the index back at 0.
        Assert.Equal((false, true, true, 7), (Hub.bg!.ActiveInScene, Hub.top2!.ActiveInScene, Hub.top3!.ActiveInScene, GameData.HighestQuiz));
        game.Tap(Hub.panelHome, "BtnHome");
        Assert.Equal((true, false, false, 0), (Hub.bg.ActiveInScene, Hub.top2.ActiveInScene, Hub.top3.ActiveInScene, GameData.HighestQuiz));
        Assert.Empty(game.LevelObjects);
        Assert.Single(game.Analytics.EventsNamed("Open_Home_Game"));
    }

    [Fact]
    public void The_losing_scene_shows_only_the_current_skin_and_the_revive_panel_switches_the_medium_rectangle()
    {
        using var game = Booted();
        // Chosen before the screen opens; of the three models only the one at this index may be
        // visible.
        GameData.IndexPlayer = 1;
        Hub.panelLose!.Show();
        var models = GameController.Instance.modelLose!.GetComponent<LosePlayer>()!.objPlayer;
        Assert.Equal([false, true, false], models.Select(m => m.ActiveInScene));
        Lose.BtnHome();

        var revive = game.World.CreateObject("panelRevive");
        // Hidden before the component is added, so that the Show below is the panel's first
        // appearance and what switches the rectangle on.
        revive.Hide();
        revive.AddComponent<PanelRevive>();
        var ads = Trials.Game.Ads.AdMgr.Instance!;
        revive.Show();
        Assert.True(ads.OnMrec);
        revive.Hide();
        Assert.False(ads.OnMrec);
    }

    [Fact]
    public void The_effect_pool_drops_an_effect_when_busy_and_the_off_call_stops_the_first_playing_channel()
    {
        using var game = Booted();
        var audio = AudioManager.Instance!;
        Assert.True(audio.listFxSound.Count >= 6);
        // Cutting the pool to two channels makes the third effect find none free. It must be
        // dropped, not played elsewhere and not take over a busy channel.
        audio.listFxSound = [.. audio.listFxSound.Take(2)];
        audio.PlaySoundFX(audio.win);
        audio.PlaySoundFX(audio.clock);
        audio.PlaySoundFX(audio.glass);
        Assert.Equal([audio.win, audio.clock], audio.listFxSound.Select(c => c.Clip));
        Assert.DoesNotContain(game.World.FindObjectsOfType<AudioSource>(), s => s.Clip == audio.glass);

        audio.PlaySoundFX_Off(audio.clock);
        // The clip passed in does not choose the channel. The call names clock, yet it is channel
        // 0, playing win, that stops, because it is the first one busy.
        Assert.Equal((false, true), (audio.listFxSound[0].IsPlaying, audio.listFxSound[1].IsPlaying));

        GameData.Sound = false;
        audio.PlaySoundFX_Off(audio.clock);
        audio.PlaySoundFX(audio.coin);
        // With sound off neither call has an effect: channel 1 is not stopped, and the free
        // channel 0 keeps its old clip and does not start coin.
        Assert.Equal((false, true, audio.win), (audio.listFxSound[0].IsPlaying, audio.listFxSound[1].IsPlaying, audio.listFxSound[0].Clip));
    }

    [Fact]
    public void Music_follows_the_saved_switch_and_the_win_screen_silences_it()
    {
        using var game = Booted();
        var audio = AudioManager.Instance!;
        var bg = audio.audioBG!;
        Assert.Equal((true, false, audio.home), (bg.IsPlaying, bg.Mute, bg.Clip));

        Hub.panelWin!.Show();
        // The win screen both stops and mutes the music, and leaving it has to undo both.
        Assert.Equal((false, true), (bg.IsPlaying, bg.Mute));
        Win.Home();
        Assert.Equal((true, false), (bg.IsPlaying, bg.Mute));

        GameData.Music = false;
        // Asking for music while the setting is off must leave the source stopped and muted.
        audio.Play_BG(audio.home, true);
        Assert.Equal((false, true), (bg.IsPlaying, bg.Mute));
        audio.PlaySound_BG(audio.pulling, true);
        // The pulling sound has a source of its own but obeys the music switch as well.
        Assert.Equal((false, true), (audio.audioPull!.IsPlaying, audio.audioPull.Mute));
    }

    [Fact]
    public void Every_clip_is_present_and_sounds()
    {
        using var game = Booted();
        var audio = AudioManager.Instance!;
        // Reflection collects the public AudioClip fields, so a new clip is checked without a
        // change here, but the expected count of 31 has to be raised with it.
        var clips = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => (f.Name, Clip: (AudioClip?)f.GetValue(audio))).ToList();
        Assert.Equal(31, clips.Count);
        Assert.All(clips, c =>
        {
            Assert.NotNull(c.Clip);
            // The loudest sample, by absolute value, has to pass 0.05. The next check rejects
            // samples that are infinite or not a number.
            Assert.True(c.Clip!.Samples.Max(MathF.Abs) > 0.05f, c.Name + " is silent");
            Assert.True(c.Clip.Samples.All(float.IsFinite), c.Name + " has broken samples");
        });
        // Different lengths show that these two fields do not hold the same sound.
        Assert.NotEqual(audio.tralalero!.Samples.Length, audio.tungtung!.Samples.Length);
    }

    [Fact]
    public void Vibration_follows_its_setting()
    {
        using var game = Booted();
        GameData.Vibrate = true;
        AudioManager.Instance!.Vib();
        GameData.Vibrate = false;
        AudioManager.Instance.Vib();
        // Two calls, one with the setting on and one with it off, must leave exactly one log line.
        Assert.Single(game.Lines, l => l == "Vibrate 6 ms");
    }

    /// <summary>
    /// The two wide portrait shapes, 1536x2048 and 1200x1920, are class 2 and match the canvas by
    /// height; the other classes use 0. Landscape 1920x1080 falls into class 0, together with its
    /// portrait twin.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0f)]
    [InlineData(1080, 2340, 1, 0f)]
    [InlineData(1536, 2048, 2, 1f)]
    [InlineData(1200, 1920, 2, 1f)]
    [InlineData(1080, 2400, 0, 0f)]
    [InlineData(1920, 1080, 0, 0f)]
    public void Screen_classes_choose_the_canvas_match(int width, int height, int expectedClass, float match)
    {
        Assert.Equal(expectedClass, ScreenClass.GetDeviceId(width, height));
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, setup =>
        {
            setup.Scenes.Register("Layout", scene =>
            {
                // The canvas starts at 0.5, a value no row expects, so a result of 0 or 1 must
                // have been set by CheckCamera.
                var canvas = Ui.Canvas("Canvas", matchHeight: 0.5f);
                scene.Add(canvas.Object);
                canvas.Object.AddComponent<CheckCamera>().can = canvas;
                var element = Ui.Element(canvas, "Scaled");
                var target = Ui.Element(canvas, "Target");
                target.AnchoredPosition = new System.Numerics.Vector2(12f, 34f);
                var check = element.Object.AddComponent<UICheckScale>();
                check.scaleValue = 0.8f;
                check.pos = target;
            });
            setup.BootScene = "Layout";
        });
        host.StepFrames(1);
        Assert.Equal(match, host.World.FindObjectOfType<Canvas>()!.MatchWidthOrHeight);
        var scaled = host.World.FindObjectOfType<UICheckScale>()!;
        // Cross-multiplying tests for exactly 9:16 without rounding. 1080x1920 gives 17280 on both
        // sides, while 1200x1920 gives 19200 against 17280.
        var moved = width * 16 == height * 9;
        Assert.Equal(moved ? 0.8f : 1f, scaled.Transform.LocalScale.X);
        // Only the exact shape moves the element to the target's position and scales it to 0.8;
        // otherwise it keeps scale 1 at the origin.
        Assert.Equal(moved ? new System.Numerics.Vector2(12f, 34f) : System.Numerics.Vector2.Zero, scaled.Object.GetComponent<RectTransform>()!.AnchoredPosition);
        // Other shapes log width over height with two decimals, so 1536x2048 gives "0.75".
        var expectedLine = moved ? "This device has a 16:9 aspect ratio (e.g., 1080x1920)."
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Current aspect ratio: {0:F2}", (float)width / height);
        Assert.Contains(expectedLine, host.LogLines);
    }
}

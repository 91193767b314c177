/*
 * Runs the skin shop on top of saved state: an owned flag per skin, GameData.SelectItem for the
 * texture skin and GameData.IndexPlayer for the figure. OnShown brings up the showcase with the
 * worn skin, and CheckItem sets the marks and locks. A tile goes through Tap, which previews the
 * skin, remembers it in index and wears it only if it is owned; otherwise the buy buttons appear.
 * Both ways of paying end in Unlock, which grants the skin held in index. BtnExit puts the worn
 * skin back over any preview.
 */
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Shell;

namespace Trials.Game.Meta;

/// <summary>The skin shop: previews every skin on the showcase, unlocks them for coins or a rewarded ad, and picks the one worn.</summary>
public sealed class PanelShop : Component
{
    public const int Price = 1000;

    /// <summary>
    /// The skin last previewed or chosen by a tile, counted from 1. Unlock grants this one, so it
    /// has to be set before the buy buttons are shown.
    /// </summary>
    public int index;
    public Material? mainCharacter;
    public Texture2D[] textureCat = [];
    public SceneObject?[] headPlayer = [];
    public SceneObject? btnCoin;
    public SceneObject? btnClaim;

    /// <summary>Lock and selection marks of skins 1 … 19 by skin − 1 (the template's lockItemN / selectItemN pairs).</summary>
    public SceneObject?[] lockItems = new SceneObject?[CharacterSkins.TextureSkinCount];
    public SceneObject?[] selectItems = new SceneObject?[CharacterSkins.TextureSkinCount];
    /// <summary>
    /// Showcase figures in the numbering of GameData.IndexPlayer: 0 wears the texture skins, 1 is
    /// the round special and 2 the lanky one.
    /// </summary>
    public SceneObject?[] character = new SceneObject?[3];
    public SceneObject? lockItemTungTung;
    public SceneObject? selectItemTungTung;
    public SceneObject? lockItemShark;
    public SceneObject? selectItemShark;
    public SceneObject? notCoin;

    /// <summary>The coin of the shop's counter, where the price flies from.</summary>
    public Transform? coinVfx;

    /// <summary>The tick inside each selection mark (by skin − 1): shown for owned skins only, so a preview reads apart from a choice.</summary>
    public SceneObject?[] selectTicks = new SceneObject?[CharacterSkins.SkinCount];

    public static UIController UI => UIController.Instance;

    /// <summary>The lock mark of skin 1 … 21.</summary>
    public SceneObject? LockMark(int skin) => skin switch
    {
        CharacterSkins.RoundSpecialSkin => lockItemTungTung,
        CharacterSkins.LankySpecialSkin => lockItemShark,
        _ => lockItems[skin - 1],
    };

    /// <summary>The selection mark of skin 1 … 21.</summary>
    public SceneObject? SelectMark(int skin) => skin switch
    {
        CharacterSkins.RoundSpecialSkin => selectItemTungTung,
        CharacterSkins.LankySpecialSkin => selectItemShark,
        _ => selectItems[skin - 1],
    };

    /// <summary>
    /// Shows piece i and hides the others; an i outside the array, such as -1, hides them all.
    /// </summary>
    public void ActiveHead(int i)
    {
        for (var k = 0; k < headPlayer.Length; k++)
        {
            headPlayer[k]?.SetShown(k == i);
        }
    }

    /// <summary>
    /// Shows the figure in use but hides none, so OnShown calls HideCharacters first. The buy
    /// buttons go away because no tile has been tapped yet.
    /// </summary>
    public void CheckItem()
    {
        HideSelections();
        btnClaim?.Hide();
        btnCoin?.Hide();
        var audio = AudioManager.Instance;
        switch (GameData.IndexPlayer)
        {
            case 2:
                // The other special figure's sound is stopped first, so the two do not overlap.
                audio?.PlaySoundFX_Off(audio.tungtung);
                audio?.PlaySoundFX(audio.tralalero);
                character[2]?.Show();
                selectItemShark?.Show();
                break;
            case 1:
                audio?.PlaySoundFX_Off(audio.tralalero);
                audio?.PlaySoundFX(audio.tungtung);
                character[1]?.Show();
                selectItemTungTung?.Show();
                break;
            case 0:
                audio?.PlaySoundFX_Off(audio.tralalero);
                audio?.PlaySoundFX_Off(audio.tungtung);
                character[0]?.Show();
                selectItems[0]?.Show();
                break;
            default:
                break;
        }
        if (GameData.SelectItem is >= 1 and <= CharacterSkins.TextureSkinCount)
        {
            selectItems[GameData.SelectItem - 1]?.Show();
        }
        for (var skin = 1; skin <= CharacterSkins.SkinCount; skin++)
        {
            LockMark(skin)?.SetShown(ReadItem(skin) == 0);
        }
        RefreshTicks();
    }

    private void RefreshTicks()
    {
        for (var skin = 1; skin <= CharacterSkins.SkinCount; skin++)
        {
            selectTicks[skin - 1]?.SetShown(ReadItem(skin) == 1);
        }
    }

    public void A_Item1() => Tap(1);
    public void A_Item2() => Tap(2);
    public void A_Item3() => Tap(3);
    public void A_Item4() => Tap(4);
    public void A_Item5() => Tap(5);
    public void A_Item6() => Tap(6);
    public void A_Item7() => Tap(7);
    public void A_Item8() => Tap(8);
    public void A_Item9() => Tap(9);
    public void A_Item10() => Tap(10);
    public void A_Item11() => Tap(11);
    public void A_Item12() => Tap(12);
    public void A_Item13() => Tap(13);
    public void A_Item14() => Tap(14);
    public void A_Item15() => Tap(15);
    public void A_Item16() => Tap(16);
    public void A_Item17() => Tap(17);
    public void A_Item18() => Tap(18);
    public void A_Item19() => Tap(19);
    public void A_Item20() => Tap(20);
    public void A_Item21() => Tap(21);

    /// <summary>The tile button of skin <paramref name="skin"/> (1 … 21).</summary>
    public void Tap(int skin)
    {
        // TapMarks returns early on several paths, so the ticks are refreshed out here, where
        // every path reaches them.
        TapMarks(skin);
        RefreshTicks();
    }

    private void TapMarks(int skin)
    {
        HideCharacters();
        HideSelections();
        var owned = ReadItem(skin) == 1;
        var audio = AudioManager.Instance;
        if (skin == 1)
        {
            // Skin 1 has no buy path: ReadItem treats it as owned unless a saved value says
            // otherwise.
            if (!owned)
            {
                return;
            }
            HideBuy();
            index = 1;
            selectItems[0]?.Show();
            GameData.SelectItem = 1;
            ActiveHead(0);
            character[0]?.Show();
            GameData.IndexPlayer = 0;
            SetTexture(1);
            return;
        }
        if (skin <= CharacterSkins.TextureSkinCount)
        {
            // Set for skins not yet owned as well, since a purchase has only this field to tell it
            // what to unlock.
            index = skin;
            SelectMark(skin)?.Show();
            character[0]?.Show();
            if (owned)
            {
                HideBuy();
                GameData.SelectItem = skin;
                GameData.IndexPlayer = 0;
            }
            else
            {
                // SelectItem and IndexPlayer stay as they were, so leaving the shop without buying
                // keeps the worn skin.
                ShowBuy();
            }
            SetTexture(skin);
            ActiveHead(skin - 1);
            return;
        }
        if (skin is CharacterSkins.RoundSpecialSkin or CharacterSkins.LankySpecialSkin)
        {
            var round = skin == CharacterSkins.RoundSpecialSkin;
            index = skin;
            SelectMark(skin)?.Show();
            character[round ? 1 : 2]?.Show();
            if (owned)
            {
                HideBuy();
                // Only the figure changes. SelectItem keeps the last texture skin, which is used
                // again when IndexPlayer returns to 0.
                GameData.IndexPlayer = round ? 1 : 2;
            }
            else
            {
                ShowBuy();
            }
            audio?.PlaySoundFX_Off(round ? audio.tralalero : audio.tungtung);
            audio?.PlaySoundFX(round ? audio.tungtung : audio.tralalero);
        }
    }

    public void BtnExit()
    {
        GameController.Instance.characterMain?.Hide();
        ShellAds.SetBanner(true);
        UI.panelHome?.Show();
        Object.Hide();
        // The shared material and head pieces may still carry a preview, so the saved skin is
        // applied again on the way out.
        SkinCurrent();
    }

    public void SkinCurrent()
    {
        SetTexture(GameData.SelectItem);
        ActiveHead(GameData.SelectItem - 1);
    }

    public void BtnCoinSkin()
    {
        // Exactly 1000 coins is enough and leaves 0; with 999 the notice appears and nothing is
        // spent.
        if (GameData.Coin < Price)
        {
            notCoin?.Show();
            // Drops the hide still pending from an earlier tap, so the notice stays for a full
            // second after the latest one.
            CancelScheduled();
            Schedule(nameof(OffCoin), 1f);
            return;
        }
        // Kept because Coin is already lowered when the counters roll: from 2500, Coin becomes
        // 1500 and RollAll receives 2500 as its starting point.
        var before = GameData.Coin;
        GameData.Coin -= Price;
        UI.UpdateTextCoin();
        // The price leaves the counter, which counts down, and flies to the bought skin.
        if (coinVfx?.Object.GetComponent<Trials.Engine.UI.RectTransform>() is { } counter && btnCoin != null)
        {
            // Comes before Unlock, which hides btnCoin, the target of the flight.
            CoinEffect.Instance?.FlyFrom(counter, btnCoin.Transform);
        }
        CoinCounter.RollAll(before);
        Unlock();
    }

    public void OffCoin() => notCoin?.Hide();

    /// <summary>
    /// Passes Unlock as the grant callback, so a rewarded skin takes the same path as a bought one
    /// but costs no coins.
    /// </summary>
    public void BtnRewardSkin() => ShellAds.RewardedGrant(Unlock, RewardFail);

    /// <summary>
    /// Nothing to undo: no coins were taken, and the preview and buy buttons remain for another
    /// try.
    /// </summary>
    public void RewardFail()
    {
    }

    protected override void OnShown()
    {
        var controller = GameController.Instance;
        controller.RemoveLevelObjects();
        controller.characterMain?.Show();
        FacePlayer(controller.characterMain);
        SetTexture(GameData.SelectItem);
        ActiveHead(GameData.SelectItem - 1);
        // Needed before CheckItem, which would otherwise leave a figure from an earlier preview
        // standing beside the current one.
        HideCharacters();
        CheckItem();
        notCoin?.Hide();
        ShellAds.SetBanner(false);
    }

    private void Unlock()
    {
        HideBuy();
        // Saves the owned flag before RefreshTicks reads it back, so the new skin gets its tick at
        // once.
        Unlocked(index);
        RefreshTicks();
    }

    /// <summary>
    /// The parameter hides the field of the same name. Skin 1 and values out of range fall to the
    /// default and change nothing.
    /// </summary>
    private void Unlocked(int index)
    {
        switch (index)
        {
            case >= 2 and <= CharacterSkins.TextureSkinCount:
                WriteItem(index, 1);
                lockItems[index - 1]?.Hide();
                GameData.SelectItem = index;
                break;
            case CharacterSkins.RoundSpecialSkin:
                WriteItem(index, 1);
                lockItemTungTung?.Hide();
                GameData.IndexPlayer = 1;
                break;
            case CharacterSkins.LankySpecialSkin:
                WriteItem(index, 1);
                lockItemShark?.Hide();
                GameData.IndexPlayer = 2;
                break;
            default:
                break;
        }
    }

    /// <summary>Turns the showcase to face the camera, so the turntable starts from the front.</summary>
    private static void FacePlayer(SceneObject? showcase)
    {
        if (showcase == null || Camera.Main is not { } camera)
        {
            return;
        }
        var to = camera.Transform.Position - showcase.Transform.Position;
        // With the camera straight above or below there is no horizontal direction to turn to, so
        // the rotation is kept.
        if (to.X != 0f || to.Z != 0f)
        {
            // Yaw is measured from the Z axis towards X, in degrees: an offset of (0, 5) gives 0,
            // (3, 3) gives 45 and (5, 0) gives 90. Height is ignored, so the figure stays upright.
            var yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
            showcase.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        }
    }

    private void SetTexture(int skin)
    {
        // Skins count from 1 and textures from 0. A skin without a texture leaves the material as
        // it is.
        if (mainCharacter != null && skin >= 1 && skin <= textureCat.Length)
        {
            mainCharacter.SetTexture(Material.MainTextureProperty, textureCat[skin - 1]);
        }
    }

    private void ShowBuy()
    {
        btnCoin?.Show();
        btnClaim?.Show();
    }

    private void HideBuy()
    {
        btnCoin?.Hide();
        btnClaim?.Hide();
    }

    private void HideCharacters()
    {
        foreach (var c in character)
        {
            c?.Hide();
        }
    }

    private void HideSelections()
    {
        for (var skin = 1; skin <= CharacterSkins.SkinCount; skin++)
        {
            SelectMark(skin)?.Hide();
        }
    }

    /// <summary>The saved owned flag of skin 1 … 21 (GameData.Item1 … Item21).</summary>
    internal static int ReadItem(int skin) =>
        skin is >= 1 and <= CharacterSkins.SkinCount ? UtilGame.GetDataInt(ItemKey(skin), skin == 1 ? 1 : 0, GameData.Child) : 0;

    /// <summary>
    /// Does no range check, unlike ReadItem; Unlocked only passes skins its cases have matched.
    /// </summary>
    internal static void WriteItem(int skin, int value) => UtilGame.SetDataInt(ItemKey(skin), value, GameData.Child);

    /// <summary>
    /// Skin 7 is saved under "Item7". Changing this format would lose the players' saved unlocks.
    /// </summary>
    private static string ItemKey(int skin) => "Item" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

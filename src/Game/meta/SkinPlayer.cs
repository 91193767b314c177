using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Shell;

namespace Trials.Game.Meta;

/// <summary>Puts the chosen texture skin and its head piece on a player figure outside the shop.</summary>
public sealed class SkinPlayer : Component
{
    public SceneObject?[] headPlayer = [];

    /// <summary>The figure's outfit material, which carries the texture skin.</summary>
    public Material? outfit;

    /// <summary>A player figure that wears the current skin whenever it is shown.</summary>
    public static Figure Create()
    {
        var figure = Figures.Player(number: "");
        var skin = figure.Object.AddComponent<SkinPlayer>();
        skin.headPlayer = [.. figure.HeadPieces];
        skin.outfit = figure.Outfit;
        return figure;
    }

    public void ActiveHead(int i)
    {
        for (var k = 0; k < headPlayer.Length; k++)
        {
            headPlayer[k]?.SetShown(k == i);
        }
    }

    protected override void OnShown()
    {
        if (GameData.IndexPlayer != 0)
        {
            return;
        }
        var selected = GameData.SelectItem;
        ActiveHead(selected - 1);
        if (outfit != null && selected is >= 1 and <= CharacterSkins.TextureSkinCount)
        {
            CharacterSkins.Apply(outfit, selected);
        }
    }
}

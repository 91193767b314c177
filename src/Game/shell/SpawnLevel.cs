using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Game.Shell;

/// <summary>Instantiates challenges and stages under the level root and raises the rating prompt.</summary>
public sealed class SpawnLevel : Component
{
    public DataLevel dataLevelAll = new();
    public Transform? parent;
    public GameController? gameController;

    /// <summary>Ordinary spawns while the game is not rated; not saved.</summary>
    public int inRate;

    public DataLevel dataLevel1 = new();
    public DataLevel dataLevel2 = new();
    public DataLevel dataLevel16 = new();
    public DataLevel dataLevel20 = new();
    public DataLevel dataLevel22 = new();

    private GameController Controller => gameController ?? GameController.Instance;

    /// <summary>The stage list of the staged challenge at that list index, or null.</summary>
    public DataLevel? StageList(int listIndex) => listIndex switch
    {
        0 => dataLevel1,
        1 => dataLevel2,
        13 => dataLevel16,
        19 => dataLevel20,
        21 => dataLevel22,
        _ => null,
    };

    public void SpawnEntities(int levelIndex)
    {
        if (GameData.Rate == 0)
        {
            if (inRate is 1 or 5 or 10)
            {
                UIController.Current?.paneRate?.Show();
            }
            inRate++;
        }
        if (GameData.HighestQuiz >= dataLevelAll.entitys.Count)
        {
            return;
        }
        var controller = Controller;
        // A bad index spawns nothing rather than failing the transition.
        if (levelIndex < 0 || levelIndex >= dataLevelAll.entitys.Count)
        {
            return;
        }
        Place(dataLevelAll.entitys[levelIndex], controller);
        if (controller.isLevelGame)
        {
            if (GameController.IsStagedIndex(controller.index))
            {
                controller.SetRoundText(GameController.ClearedStages(controller.index));
            }
        }
        else
        {
            controller.SetRoundText(levelIndex);
        }
    }

    public void SpawnEntities_Level(DataLevel dataLevel, int levelIndex)
    {
        if (levelIndex >= dataLevel.entitys.Count || levelIndex < 0)
        {
            return;
        }
        var controller = Controller;
        Place(dataLevel.entitys[levelIndex], controller);
        if (GameController.IsStagedIndex(controller.index))
        {
            controller.SetRoundText(GameController.ClearedStages(controller.index));
        }
    }

    private void Place(Template template, GameController controller)
    {
        var instance = Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        controller.listLevelObject.Add(instance);
    }
}

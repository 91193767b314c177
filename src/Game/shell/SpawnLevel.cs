using System.Numerics;
using Trials.Engine.Core;
using Trials.Game.Levels;

namespace Trials.Game.Shell;

/// <summary>Instantiates challenges and stages under the level root and raises the rating prompt.</summary>
public sealed class SpawnLevel : Component
{
    public DataLevel dataLevelAll = new();
    public Transform? parent;
    public GameController? gameController;

    /// <summary>Ordinary spawns while the game is not rated; not saved.</summary>
    public int inRate;

    // Stage lists by the list index of their staged challenge, filled from the catalogue.
    private readonly Dictionary<int, DataLevel> _stages = [];

    public DataLevel dataLevel1 => Stages(1);

    public DataLevel dataLevel2 => Stages(2);

    public DataLevel dataLevel16 => Stages(16);

    public DataLevel dataLevel20 => Stages(20);

    public DataLevel dataLevel22 => Stages(22);

    private GameController Controller => gameController ?? GameController.Instance;

    /// <summary>The stage list of the staged challenge at that list index, or null.</summary>
    public DataLevel? StageList(int listIndex) => _stages.GetValueOrDefault(listIndex);

    public void SetStages(int listIndex, DataLevel stages) => _stages[listIndex] = stages;

    private DataLevel Stages(int number) => StageList(LevelCatalog.ByNumber(number).ListIndex) ?? new DataLevel();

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
        Place(dataLevelAll.entitys[levelIndex], controller, LevelCatalog.At(levelIndex));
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
        Place(dataLevel.entitys[levelIndex], controller, LevelCatalog.At(controller.index));
        if (GameController.IsStagedIndex(controller.index))
        {
            controller.SetRoundText(GameController.ClearedStages(controller.index));
        }
    }

    private void Place(Template template, GameController controller, ChallengeInfo? row)
    {
        // Known before the instance starts, so its manager can read its own row.
        controller.Running = row;
        var instance = Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        controller.listLevelObject.Add(instance);
        RewardedButton.MarkRound(instance);
    }
}

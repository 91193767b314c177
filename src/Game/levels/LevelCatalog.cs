using Trials.Engine.Core;
using Trials.Game.Levels.Level01;
using Trials.Game.Levels.Level02;
using Trials.Game.Levels.Level03;
using Trials.Game.Levels.Level04;
using Trials.Game.Levels.Level06;
using Trials.Game.Levels.Level07;
using Trials.Game.Levels.Level09;
using Trials.Game.Shell;

namespace Trials.Game.Levels;

/// <summary>
/// The registry of challenges, one row each in list order. The five staged challenges sit at list
/// indices 0, 1, 13, 19 and 21; the others fill the remaining indices in numbering order. Everything
/// that runs a challenge reads its row; adding a challenge is its folder and its row here.
/// </summary>
public static class LevelCatalog
{
    public const int Count = 29;

    public static IReadOnlyList<ChallengeInfo> Challenges { get; } =
    [
        Staged(0, 1, "Red-light run", new("HightLevel1", "SortLevel1", "Play_RedLight", 30), Level1.Stages, Level1.Bot),
        Staged(1, 2, "Candy-shape carving", new("HightLevel2", "SortLevel2", "Play_Dalgona", 6), Level2.Stages, Level2.Bot),
        Row(2, 3, "Tug of war", Level3.Template, Level3.Bot),
        Row(3, 4, "Glass bridge crossing", Level4.Template, Level4.Bot),
        Row(4, 5, "Knife hunt"),
        Row(5, 6, "Marbles into the hole", Level6.Template, Level6.Bot),
        Row(6, 7, "Balance walk", Level7.Template, Level7.Bot),
        Row(7, 8, "Crowd run"),
        Row(8, 9, "Wall push", Level9.Template, Level9.Bot),
        Row(9, 10, "Card flipping duel", Level10.Level10.Template, Level10.Level10.Bot),
        Row(10, 11, "Target throw", Level11.Level11.Template, Level11.Level11.Bot),
        Row(11, 12, "Spin order memory", Level12.Level12.Template, Level12.Level12.Bot),
        Row(12, 13, "Spinning top", Level13.Level13.Template, Level13.Level13.Bot),
        Staged(13, 16, "Penalty kicks", new("HightLevel16", "SortLevel16", "Play_Penalty", 10), Level16.Level16.Stages, Level16.Level16.Bot),
        Row(14, 14, "Shuttlecock kicking", Level14.Level14.Template, Level14.Level14.Bot),
        Row(15, 15, "Rooms by number"),
        Row(16, 17, "Crowd run past guards"),
        Row(17, 18, "Hide from the watcher"),
        Row(18, 19, "Crumbling floor"),
        Staged(19, 20, "Sniper", new("HightLevel20", "SortLevel20", "Play_Sniper", 10)),
        Row(20, 21, "Colour tile match"),
        Staged(21, 22, "Lava floor", new("HightLevel22", "SortLevel22", "Play_Lava", 5)),
        Row(22, 23, "Bomb pass"),
        Row(23, 24, "Sweeping bar"),
        Row(24, 25, "Dodge the guns"),
        Row(25, 26, "Pop-up gunfight"),
        Row(26, 27, "Weapon duel"),
        Row(27, 28, "Memory path"),
        Row(28, 29, "Jump the swinging arm"),
    ];

    /// <summary>True for the list indices of the staged challenges; false for any index outside the list.</summary>
    public static bool IsStaged(int listIndex) => At(listIndex)?.IsStaged ?? false;

    /// <summary>The row at a list index, or null outside the list.</summary>
    public static ChallengeInfo? At(int listIndex) => listIndex >= 0 && listIndex < Challenges.Count ? Challenges[listIndex] : null;

    public static ChallengeInfo ByNumber(int number) => Challenges.First(c => c.Number == number);

    /// <summary>The template the challenge list plays: a staged challenge's first stage, or the placeholder.</summary>
    public static Template TemplateOf(ChallengeInfo c) => c.Template ?? (c.Stages is { } s ? s[0] : PlaceholderTemplates.Challenge(c, stage: null));

    /// <summary>How many stages a staged challenge has (0 for the others).</summary>
    public static int StageCount(ChallengeInfo c) => c.Stages?.Count ?? (c.IsStaged ? PlaceholderTemplates.StagesPerList : 0);

    /// <summary>The challenge list, one template per row in list order.</summary>
    public static DataLevel ChallengeList()
    {
        var data = new DataLevel();
        foreach (var c in Challenges)
        {
            data.entitys.Add(TemplateOf(c));
        }
        return data;
    }

    /// <summary>Fills a spawner's challenge list and the stage list of every staged row.</summary>
    public static void Fill(SpawnLevel spawner)
    {
        spawner.dataLevelAll = ChallengeList();
        foreach (var c in Challenges)
        {
            if (c.IsStaged)
            {
                spawner.SetStages(c.ListIndex, c.Stages?.ToDataLevel() ?? PlaceholderTemplates.PlaceholderStages(c));
            }
        }
    }

    private static ChallengeInfo Row(int index, int number, string title, Template? template = null, BotFactory? bot = null) =>
        new(index, number, title, null, template, null, bot);

    private static ChallengeInfo Staged(int index, int number, string title, StagedInfo staged, StageSet? stages = null, BotFactory? bot = null) =>
        new(index, number, title, staged, null, stages, bot);
}

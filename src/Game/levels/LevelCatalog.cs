namespace Trials.Game.Levels;

/// <summary>
/// The challenge list in list order. The five staged challenges sit at fixed indices (0, 1, 13, 19,
/// 21); the others fill the remaining indices in numbering order. Everything that depends on a
/// challenge's index reads this table.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Bits 0, 1, 13, 19 and 21: the list indices of the staged challenges.</summary>
    public const int StagedMask = 0x282003;

    public const int Count = 29;

    private static readonly (int Number, string Title)[] Numbered =
    [
        (1, "Red-light run"),
        (2, "Candy-shape carving"),
        (3, "Tug of war"),
        (4, "Glass bridge crossing"),
        (5, "Knife hunt"),
        (6, "Marbles into the hole"),
        (7, "Balance walk"),
        (8, "Crowd run"),
        (9, "Wall push"),
        (10, "Card flipping duel"),
        (11, "Target throw"),
        (12, "Spin order memory"),
        (13, "Spinning top"),
        (14, "Shuttlecock kicking"),
        (15, "Rooms by number"),
        (16, "Penalty kicks"),
        (17, "Crowd run past guards"),
        (18, "Hide from the watcher"),
        (19, "Crumbling floor"),
        (20, "Sniper"),
        (21, "Colour tile match"),
        (22, "Lava floor"),
        (23, "Bomb pass"),
        (24, "Sweeping bar"),
        (25, "Dodge the guns"),
        (26, "Pop-up gunfight"),
        (27, "Weapon duel"),
        (28, "Memory path"),
        (29, "Jump the swinging arm"),
    ];

    private static readonly Dictionary<int, (int Number, StagedInfo Info)> StagedByIndex = new()
    {
        [0] = (1, new StagedInfo("HightLevel1", "SortLevel1", "Play_RedLight", 30)),
        [1] = (2, new StagedInfo("HightLevel2", "SortLevel2", "Play_Dalgona", 6)),
        [13] = (16, new StagedInfo("HightLevel16", "SortLevel16", "Play_Penalty", 10)),
        [19] = (20, new StagedInfo("HightLevel20", "SortLevel20", "Play_Sniper", 10)),
        [21] = (22, new StagedInfo("HightLevel22", "SortLevel22", "Play_Lava", 5)),
    };

    public static IReadOnlyList<ChallengeInfo> Challenges { get; } = Build();

    /// <summary>True for the list indices of the five staged challenges; never for negative or past 21.</summary>
    public static bool IsStaged(int listIndex) => listIndex is >= 0 and <= 21 && ((StagedMask >> listIndex) & 1) != 0;

    public static ChallengeInfo ByNumber(int number) => Challenges.First(c => c.Number == number);

    private static List<ChallengeInfo> Build()
    {
        var stagedNumbers = StagedByIndex.Values.Select(v => v.Number).ToHashSet();
        var others = new Queue<(int Number, string Title)>(Numbered.Where(n => !stagedNumbers.Contains(n.Number)));
        var list = new List<ChallengeInfo>(Count);
        for (var i = 0; i < Count; i++)
        {
            if (StagedByIndex.TryGetValue(i, out var staged))
            {
                list.Add(new ChallengeInfo(i, staged.Number, Numbered[staged.Number - 1].Title, staged.Info));
            }
            else
            {
                var (number, title) = others.Dequeue();
                list.Add(new ChallengeInfo(i, number, title, null));
            }
        }
        return list;
    }
}

/*
 * Pins how a position in the catalogue list relates to a challenge number, and which positions are
 * staged. The two differ by one at most places, but not at all: index 13 holds challenge 16 and
 * index 14 holds 14.
 */
using Trials.Game.Levels;

namespace Trials.Game.Tests.Levels;

public class LevelCatalogTests
{
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(12, 13, false)]
    [InlineData(13, 16, true)]
    [InlineData(14, 14, false)]
    [InlineData(16, 17, false)]
    [InlineData(19, 20, true)]
    [InlineData(20, 21, false)]
    [InlineData(21, 22, true)]
    [InlineData(22, 23, false)]
    [InlineData(28, 29, false)]
    public void List_index_maps_to_challenge_number(int index, int number, bool staged)
    {
        var c = LevelCatalog.Challenges[index];
        Assert.Equal(number, c.Number);
        Assert.Equal(index, c.ListIndex);
        Assert.Equal(staged, c.IsStaged);
        Assert.Equal(staged, LevelCatalog.IsStaged(index));
    }

    [Fact]
    public void Every_challenge_appears_once_and_only_the_mask_is_staged()
    {
        Assert.Equal(Enumerable.Range(1, 29), LevelCatalog.Challenges.Select(c => c.Number).Order());
        Assert.False(LevelCatalog.IsStaged(-1));
        Assert.False(LevelCatalog.IsStaged(22));
        Assert.False(LevelCatalog.IsStaged(31));
        // Probes indexes -5 to 34, beyond both ends of the 29 rows, so out-of-range input must
        // give false, not throw.
        Assert.Equal([0, 1, 13, 19, 21], Enumerable.Range(-5, 40).Where(LevelCatalog.IsStaged));
    }
}

using System.Numerics;
using Trials.Engine.Physics;
using Trials.Game.Frame;
using Trials.Game.Tests.Levels;

namespace Trials.Game.Tests.Frame;

/// <summary>Every challenge with rivals marks the player, once, and starts nobody inside anybody else.</summary>
public sealed class PlayerMarkerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(16)]
    public void The_player_is_marked_and_no_two_runners_start_overlapping(int number)
    {
        using var g = new ChallengeGame(number);
        var markers = g.Instance.GetComponentsInChildren<PlayerMarker>(includeHidden: true);
        var marker = Assert.Single(markers);
        Assert.True(marker.Object.ActiveInScene && marker.ring!.ActiveInScene && (marker.arrow?.ActiveInScene ?? true));
        // On the player's own body, the one holding the worn model, never on a rival.
        Assert.NotNull(marker.Object.GetComponentInChildren<Trials.Game.Art.Figure>());
        Assert.DoesNotContain(RunnerTags.Rival, TagsAbove(marker.Object));

        var capsules = g.Instance.GetComponentsInChildren<CharacterController>().Where(c => c.Object.ActiveInScene).ToList();
        for (var i = 0; i < capsules.Count; i++)
        {
            for (var j = i + 1; j < capsules.Count; j++)
            {
                var a = capsules[i].Transform.Position;
                var b = capsules[j].Transform.Position;
                var apart = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                Assert.True(apart >= capsules[i].Radius + capsules[j].Radius - 0.01f, $"{capsules[i].Object.Name} and {capsules[j].Object.Name} start {apart:0.00} apart");
            }
        }
    }

    private static List<string> TagsAbove(Engine.Core.SceneObject o)
    {
        var tags = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            tags.Add(t.Object.Tag);
        }
        return tags;
    }
}

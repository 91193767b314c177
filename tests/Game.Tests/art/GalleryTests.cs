/*
 * Runs the gallery scene in a headless host and samples the state names of its figures over time,
 * to show that they are all present, labelled and changing clips.
 */
using Trials.Engine.Hosting;
using Trials.Engine.UI;
using Trials.Game.Art;

namespace Trials.Game.Tests.Art;

public sealed class GalleryTests
{
    [Fact]
    public void The_gallery_shows_every_figure_cycling_its_clips_under_a_label()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 960, ScreenHeight = 1280 }, Gallery.Compose);
        host.StepFrames(1);
        var figures = host.FindAll<Figure>();
        Assert.Equal(CharacterSkins.TextureSkinCount + 2 + 4 + 2 + 1, figures.Count);
        Assert.Equal(figures.Count, host.FindAll<Label>().Count);
        var seen = figures.ToDictionary(f => f, _ => new HashSet<string>());
        for (var i = 0; i < 12; i++)
        {
            // Half a clip per step samples twice per clip, so twelve steps span six clip lengths.
            host.StepSeconds(Gallery.ClipSeconds * 0.5);
            foreach (var f in figures)
            {
                seen[f].Add(f.Animator.CurrentStateName ?? "");
            }
        }
        // The set ignores repeats, so three entries mean three different states.
        Assert.All(figures, f => Assert.True(seen[f].Count >= 3, $"{f.Object.Name} played only {string.Join(", ", seen[f])}."));
        Assert.Contains(host.FindAll<Label>(), l => l.Text.StartsWith("20 Round", StringComparison.Ordinal));
    }
}

using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Levels;

/// <summary>The stages of a staged challenge in play order, each one template built from its layout.</summary>
public sealed class StageSet
{
    private readonly Template[] _templates;

    private StageSet(Template[] templates) => _templates = templates;

    public int Count => _templates.Length;

    public Template this[int stage] => _templates[stage];

    public static StageSet Of<TLayout>(IReadOnlyList<TLayout> layouts, Func<TLayout, Template> template) =>
        new([.. layouts.Select(template)]);

    /// <summary>The stage list the spawner plays through.</summary>
    public DataLevel ToDataLevel()
    {
        var data = new DataLevel();
        data.entitys.AddRange(_templates);
        return data;
    }
}

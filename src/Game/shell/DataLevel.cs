using Trials.Engine.Core;

namespace Trials.Game.Shell;

/// <summary>An ordered list of templates: the challenge list, or one staged challenge's stages.</summary>
public sealed class DataLevel
{
    public List<Template> entitys = [];
}

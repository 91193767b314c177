using Trials.Engine.Core;

namespace Trials.Engine.Hosting;

/// <summary>
/// What a game's composition sees while it is set up: the world to register scenes and services in,
/// the options it was hosted with, and the scene to boot.
/// </summary>
public sealed class GameSetup(World world, HostOptions options, string dataDirectory, bool headless)
{
    public World World { get; } = world;

    public HostOptions Options { get; } = options;

    public string DataDirectory { get; } = dataDirectory;

    /// <summary>True when there is no window (tests and scripted runs).</summary>
    public bool Headless { get; } = headless;

    public SceneRegistry Scenes => World.Scenes;

    public Services Services => World.Services;

    /// <summary>The first scene loaded; must be registered by the composition.</summary>
    public string? BootScene { get; set; }
}

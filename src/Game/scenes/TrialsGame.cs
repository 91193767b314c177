using Trials.Engine.Hosting;
using Trials.Platform;

namespace Trials.Game.Scenes;

/// <summary>The game's composition, shared by the window and the headless host.</summary>
public static class TrialsGame
{
    public const string BootScene = "Boot";
    public const string MainScene = "MainGame";

    /// <summary>Setting: a challenge number (1 to 29) opened straight after loading.</summary>
    public const string ChallengeSetting = "challenge";

    /// <summary>Setting: the stage (1-based) of a staged challenge opened with <see cref="ChallengeSetting"/>.</summary>
    public const string StageSetting = "stage";

    /// <summary>Developer setting: "win" or "lose" opens that end screen of the directly started challenge.</summary>
    public const string DevEndSetting = "dev-end";

    /// <summary>Developer setting: "shop", "daily", "settings", "rate" or "internet" opens that panel after loading.</summary>
    public const string DevPanelSetting = "dev-panel";

    /// <summary>Setting: the store's details page (https); the app identifier is added as its "id" query key.</summary>
    public const string StorePageSetting = "store-page";

    /// <summary>Setting: "win" or "lose": a bot plays every challenge spawned, in that mode.</summary>
    public const string AutoplaySetting = "autoplay";

    public static void Compose(GameSetup setup)
    {
        PlatformServices.Create(setup);
        var settings = setup.Options.Settings;
        setup.Scenes.Register(BootScene, BootSceneBuilder.Build);
        setup.Scenes.Register(MainScene, scene => MainSceneBuilder.Build(scene, settings));
        setup.BootScene = BootScene;
    }
}

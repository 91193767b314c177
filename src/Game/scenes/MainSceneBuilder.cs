/*
 * Assembles the main scene in a single pass of Build, which TrialsGame.Compose registers as the
 * builder of "MainGame". The objects the controller points to are made first, then the controller
 * and spawner are linked to each other and to those objects, and only then are the ad, sound and
 * screen objects added. The settings dictionary decides the rest: the store page has a fallback,
 * while the developer panel, the direct start and the autoplay bot exist only if their keys are
 * present.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Ads;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Meta;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Scenes;

/// <summary>"MainGame": camera, light and sky, the level root, the end scenes, the game controller with its spawner, the sound player and the UI hub.</summary>
public static class MainSceneBuilder
{
    public static void Build(SceneBuilder scene, IReadOnlyDictionary<string, string> settings)
    {
        RenderWorld.Of(scene.World).Lighting = new Lighting { FogDensity = 0.012f };

        var cameraObj = scene.Add("Main Camera");
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = GameController.CameraFieldOfView;
        camera.SkyTop = Color.Hex("#5AA9E6");
        camera.SkyBottom = Color.Hex("#DCEBFA");

        var levelRoot = scene.Add("Level Root");

        // The shop fills the showcase holder; the native holder stays bare until its ad arrives.
        var characterMain = scene.Add("CharacterMain");
        var modelWin = scene.Add("ModelWin");
        EndScenes.BuildWin(modelWin);
        modelWin.Hide();
        var modelLose = scene.Add("ModelLose");
        EndScenes.BuildLose(modelLose);
        modelLose.Hide();
        // Hidden until the remote switch shows it, so with the switch off no native ad is ever asked for.
        var native = scene.Add("Native");
        native.Hide();

        var controllerObj = scene.Add("GameController");
        var controller = controllerObj.AddComponent<GameController>();
        var spawner = controllerObj.AddComponent<SpawnLevel>();
        // Spawner and controller hold references to each other, so both components must exist
        // before either link is set.
        spawner.parent = levelRoot.Transform;
        spawner.gameController = controller;
        LevelCatalog.Fill(spawner);
        controller.spawner = spawner;
        controller.cameraMain = cameraObj;
        controller.characterMain = characterMain;
        controller.modelWin = modelWin;
        controller.modelLose = modelLose;
        controller.native = native;
        // The start position is an instance value of the controller, so the camera can be placed
        // only once the controller exists.
        cameraObj.Transform.Position = controller.posCamera;
        cameraObj.Transform.LocalEulerAngles = new Vector3(GameController.CameraPitch, 0f, 0f);

        scene.Add(AdScene.Networks());
        scene.Add(AdScene.NativeHolder());
        AudioManager.Create(scene.Add("AudioManager"));
        ShellScreens.Build(scene, controller, settings.GetValueOrDefault(TrialsGame.StorePageSetting) ?? PanelRate.DefaultStorePage);
        scene.Add("NotificationScheduler").AddComponent<NotificationScheduler>();
        if (settings.GetValueOrDefault(TrialsGame.DevPanelSetting) is { } devPanel)
        {
            scene.Add("DevPanel").AddComponent<DevPanel>().Panel = devPanel;
        }

        // The stage and end settings are read only inside this branch, so they do nothing without
        // a challenge number. Text that is not a whole number makes int.Parse throw, which stops
        // the build.
        if (settings.TryGetValue(TrialsGame.ChallengeSetting, out var challenge))
        {
            var direct = scene.Add("DirectStart").AddComponent<DirectStart>();
            direct.Number = int.Parse(challenge, CultureInfo.InvariantCulture);
            direct.Stage = settings.TryGetValue(TrialsGame.StageSetting, out var stage) ? int.Parse(stage, CultureInfo.InvariantCulture) : null;
            direct.End = settings.GetValueOrDefault(TrialsGame.DevEndSetting);
        }
        if (settings.TryGetValue(TrialsGame.AutoplaySetting, out var autoplay))
        {
            // Only the exact lower-case text "lose" picks the losing bot; any other value, even
            // "Lose", gives a winning one.
            scene.Add("Autoplay").AddComponent<Autoplay>().mode = autoplay == "lose" ? BotMode.Lose : BotMode.Win;
        }
    }
}

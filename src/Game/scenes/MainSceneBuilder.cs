using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Game.Levels;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Scenes;

/// <summary>"MainGame": camera, light and sky, the level root, the game controller with its spawner and the UI hub.</summary>
public static class MainSceneBuilder
{
    private static readonly Color Ink = Color.Hex("#2B2D42");
    private static readonly Color Teal = Color.Hex("#2EC4B6");
    private static readonly Color Coral = Color.Hex("#E63946");
    private static readonly Color Violet = Color.Hex("#7B6CF6");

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

        // The shop's character preview, the end screens' backdrops and the native holder are bare until their screens exist.
        var characterMain = scene.Add("CharacterMain");
        var modelWin = scene.Add("ModelWin");
        modelWin.Hide();
        var modelLose = scene.Add("ModelLose");
        modelLose.Hide();
        var native = scene.Add("Native");

        var controllerObj = scene.Add("GameController");
        var controller = controllerObj.AddComponent<GameController>();
        var spawner = controllerObj.AddComponent<SpawnLevel>();
        spawner.parent = levelRoot.Transform;
        spawner.gameController = controller;
        PlaceholderTemplates.Fill(spawner);
        controller.spawner = spawner;
        controller.cameraMain = cameraObj;
        controller.characterMain = characterMain;
        controller.modelWin = modelWin;
        controller.modelLose = modelLose;
        controller.native = native;
        cameraObj.Transform.Position = controller.posCamera;
        cameraObj.Transform.LocalEulerAngles = new Vector3(GameController.CameraPitch, 0f, 0f);

        scene.Add(AdScene.Networks());
        scene.Add(AdScene.NativeHolder());
        BuildUi(scene, controller);

        if (settings.TryGetValue(TrialsGame.ChallengeSetting, out var challenge))
        {
            var direct = scene.Add("DirectStart").AddComponent<DirectStart>();
            direct.Number = int.Parse(challenge, CultureInfo.InvariantCulture);
            direct.Stage = settings.TryGetValue(TrialsGame.StageSetting, out var stage) ? int.Parse(stage, CultureInfo.InvariantCulture) : null;
        }
    }

    private static void BuildUi(SceneBuilder scene, GameController controller)
    {
        var canvas = Ui.Canvas("UIController", sortOrder: 10);
        scene.Add(canvas.Object);
        var ui = canvas.Object.AddComponent<UIController>();
        var flow = canvas.Object.AddComponent<PlaceholderFlow>();

        ui.bg = Bare(canvas, "bg");
        ui.top2 = Bare(canvas, "top2");
        var top3 = Ui.Image(canvas, "top3", Ink.WithAlpha(0.78f), 40f);
        top3.Rect.Place(Anchor.Top, new Vector2(0f, -60f), new Vector2(520f, 110f));
        top3.RaycastTarget = false;
        var round = Ui.Label(top3, "txtRound", "", 64f, Color.White);
        round.Rect.Stretch(10f);
        controller.txtRound = round;
        ui.top3 = top3.Object;
        top3.Object.Hide();

        ui.panelHome = HomePlaceholder(canvas, flow);
        ui.panelWin = EndPlaceholder(canvas, "panelWin", "YOU WIN", Teal, ("NEXT", flow.Next, Teal), ("HOME", flow.Home, Violet));
        ui.panelLose = EndPlaceholder(canvas, "panelLose", "YOU LOSE", Coral, ("RETRY", flow.Retry, Coral), ("HOME", flow.Home, Violet));
        ui.panelShop = Bare(canvas, "panelShop");
        ui.panelDaily = Bare(canvas, "panelDaily");
        ui.panelSetting = Bare(canvas, "panelSetting");
        ui.paneRate = Bare(canvas, "paneRate");
        ui.paneInternet = Bare(canvas, "paneInternet");
        ui.paneMREC = AdScene.MrecPanel(canvas);
        ui.paneNative = AdScene.NativePanel(canvas, controller.native!);
    }

    /// <summary>An empty, hidden panel slot: it draws nothing and takes no taps.</summary>
    private static SceneObject Bare(Component parent, string name)
    {
        var rect = Ui.Element(parent, name);
        rect.Stretch();
        rect.Object.Hide();
        return rect.Object;
    }

    /// <summary>PLACEHOLDER home screen: a list of every challenge, replaced by the real home screen.</summary>
    private static SceneObject HomePlaceholder(Canvas canvas, PlaceholderFlow flow)
    {
        var panel = Ui.Panel(canvas, "panelHome", Color.White);
        panel.Sprite = ProceduralTextures.Gradient(Color.Hex("#DCEBFA"), Color.Hex("#5AA9E6"));
        var title = Ui.Label(panel, "Title", "TWENTY-NINE TRIALS", 84f, Color.White);
        title.Rect.Place(Anchor.Top, new Vector2(0f, -110f), new Vector2(1000f, 120f));
        title.OutlineWidth = 6f;
        title.OutlineColor = Ink;
        var note = Ui.Label(panel, "Note", "Placeholder home: pick a challenge", 44f, Ink);
        note.Bold = false;
        note.Rect.Place(Anchor.Top, new Vector2(0f, -215f), new Vector2(1000f, 60f));

        const float row = 132f;
        var list = Ui.ScrollView(panel, "List", Color.White.WithAlpha(0.55f), (LevelCatalog.Count * row) + 24f);
        list.Object.GetComponent<RectTransform>()!.Span(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(50f, 60f), new Vector2(-50f, -280f));
        foreach (var c in LevelCatalog.Challenges)
        {
            var index = c.ListIndex;
            var caption = c.IsStaged
                ? string.Create(CultureInfo.InvariantCulture, $"{c.Number}. {c.Title}  ({PlaceholderTemplates.StagesPerList} stages)")
                : string.Create(CultureInfo.InvariantCulture, $"{c.Number}. {c.Title}");
            var button = Ui.Button(list.Content!, string.Create(CultureInfo.InvariantCulture, $"Item{index}"), caption, () => flow.SelectItem(index),
                c.IsStaged ? Violet : Teal, 48f);
            var rect = button.Object.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0f, -12f - (index * row));
            rect.SizeDelta = new Vector2(-40f, row - 20f);
        }
        return panel.Object;
    }

    /// <summary>PLACEHOLDER end screen with two choices, replaced by the real win and lose screens.</summary>
    private static SceneObject EndPlaceholder(Canvas canvas, string name, string heading, Color accent,
        (string Caption, Action Click, Color Color) first, (string Caption, Action Click, Color Color) second)
    {
        var panel = Ui.Panel(canvas, name, Ink.WithAlpha(0.6f));
        var card = Ui.Image(panel, "Card", Color.White, 48f);
        card.ShadowOffset = 14f;
        card.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(900f, 760f));
        var head = Ui.Label(card, "Heading", heading, 110f, accent);
        head.Rect.Place(Anchor.Top, new Vector2(0f, -70f), new Vector2(820f, 140f));
        var note = Ui.Label(card, "Note", "Placeholder end screen", 42f, Ink);
        note.Bold = false;
        note.Rect.Place(Anchor.Top, new Vector2(0f, -220f), new Vector2(820f, 60f));
        var a = Ui.Button(card, "Btn" + first.Caption, first.Caption, first.Click, first.Color, 64f);
        a.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 240f), new Vector2(640f, 150f));
        a.IsDefault = true;
        var b = Ui.Button(card, "Btn" + second.Caption, second.Caption, second.Click, second.Color, 64f);
        b.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 60f), new Vector2(640f, 150f));
        panel.Object.Hide();
        return panel.Object;
    }
}

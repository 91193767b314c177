using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Meta;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Shell;

/// <summary>
/// The 3D scenes behind the end screens, each with its own camera, built well away from the
/// challenge area. The player figures wear the current skin.
/// </summary>
public static class EndScenes
{
    public static readonly Vector3 WinOrigin = new(400f, 0f, 0f);
    public static readonly Vector3 LoseOrigin = new(-400f, 0f, 0f);

    public static void BuildWin(SceneObject root)
    {
        root.Transform.Position = WinOrigin;
        var camera = SceneCamera(root, "WinCamera", new Vector3(0f, 2.6f, -7.2f), 12f, Color.Hex("#3F37C9"), Color.Hex("#F72585"));

        Mesh(root, "Floor", Primitives.Cylinder(9f, 0.2f, 48), new Vector3(0f, -0.1f, 4f), new Material(Color.Hex("#4361EE"))
        {
            MainTexture = ProceduralTextures.Stripes(Color.White, Color.Hex("#DDE3FF"), 12),
        });
        (float X, float H, string Color, string Label)[] steps = [(0f, 1.1f, "#FFD166", "1"), (-1.9f, 0.7f, "#CED4DA", "2"), (1.9f, 0.45f, "#E09F3E", "3")];
        foreach (var (x, h, c, label) in steps)
        {
            Mesh(root, "Podium" + label, Primitives.Box(new Vector3(1.8f, h, 1.6f)), new Vector3(x, h / 2f, 0f), new Material(Color.Hex(c)));
            Mesh(root, "Plate" + label, Primitives.Box(new Vector3(0.6f, 0.36f, 0.04f)), new Vector3(x, h / 2f, -0.82f),
                new Material(Color.White) { MainTexture = ProceduralTextures.TextDecal(label, Color.Hex("#2B2D42"), Color.White) });
        }
        var hero = Child(root, "Winner");
        hero.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        // The podiums span 5.6 m; the crown tops the winner 2.4 m over the feet, 3.5 m over the floor.
        Frame(camera, hero, new Vector3(0f, 1.0f, 0f), () => UIController.Current?.panelWin, halfWidth: 3.1f, top: 2.4f, height: 3.5f);
        hero.AddComponent<LosePlayer>().objPlayer = PlayerModels(hero);
        Mesh(hero, "Crown", Primitives.Cone(0.26f, 0.3f, 5), new Vector3(0f, 2.1f, 0f), new Material(Color.Hex("#FFD166")));
        Place(root, Figures.Rival(2).Object, new Vector3(-1.9f, 0.7f, 0.1f), 0.85f);
        Place(root, Figures.Rival(3).Object, new Vector3(1.9f, 0.45f, 0.1f), 0.85f);

        var rng = new Random(29);
        Color[] confetti = [Color.Hex("#F72585"), Color.Hex("#FFD166"), Color.Hex("#06D6A0"), Color.Hex("#4CC9F0"), Color.White];
        for (var i = 0; i < 70; i++)
        {
            var piece = Mesh(root, "Confetti", Primitives.Box(new Vector3(0.12f, 0.02f, 0.07f)),
                new Vector3((float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() * 4.5 + 0.3), (float)(rng.NextDouble() * 5 - 0.5)),
                Material.CreateUnlit(confetti[i % confetti.Length]));
            piece.Transform.LocalEulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
        }
        var burst = Child(root, "ConfettiBurst");
        burst.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var particles = burst.AddComponent<ParticleBurst>();
        particles.Count = 60;
        particles.Speed = 5f;
        particles.Lifetime = 2.4f;
        particles.Size = 0.12f;
        particles.Gravity = new Vector3(0f, -3f, 0f);
        particles.StartColor = Color.Hex("#FFD166");
        particles.EndColor = Color.Hex("#F72585").WithAlpha(0f);

        var start = Child(root, "CoinStart");
        start.Transform.LocalPosition = new Vector3(-2.25f, 2.5f, 2.6f);
        start.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var model = root.AddComponent<ModelWin>();
        model.parent = root.Transform;
        model.point = hero.Transform;
        model.startPosition = start.Transform;
        model.offset = new Vector3(0.5f, 0f, 0f);
        model.coin = new Template("Coin3D", () =>
        {
            var coin = new SceneObject("Coin3D");
            coin.AddMesh(Primitives.Cylinder(0.2f, 0.06f, 24), new Material(Color.Hex("#FFC300")));
            coin.AddComponent<CoinSpin>();
            return coin;
        });
    }

    public static void BuildLose(SceneObject root)
    {
        root.Transform.Position = LoseOrigin;
        var camera = SceneCamera(root, "LoseCamera", new Vector3(0f, 2.4f, -6.5f), 14f, Color.Hex("#0B090A"), Color.Hex("#3D405B"));
        Frame(camera, root, new Vector3(0f, 0.4f, 0f), () => UIController.Current?.panelLose, halfWidth: 1.8f, top: 0.8f, height: 0.8f);

        Mesh(root, "Floor", Primitives.Plane(30f, 30f, 2), new Vector3(0f, 0f, 4f), new Material(Color.Hex("#3A3A48"))
        {
            MainTexture = ProceduralTextures.Checks(Color.Hex("#55556A"), Color.Hex("#45455A"), 10),
            MainTextureScale = new Vector2(3f),
        });
        Mesh(root, "Spotlight", Primitives.Cylinder(1.6f, 0.02f, 40), new Vector3(0f, 0.01f, 0f), Material.CreateUnlit(Color.Hex("#8D99AE")));
        foreach (var x in new[] { -3.2f, 3.2f })
        {
            Mesh(root, "Pillar", Primitives.Box(new Vector3(0.6f, 4.5f, 0.6f)), new Vector3(x, 2.25f, 2.5f), new Material(Color.Hex("#2B2D42")));
        }
        Mesh(root, "Wall", Primitives.Box(new Vector3(14f, 6f, 0.3f)), new Vector3(0f, 3f, 5f), new Material(Color.Hex("#22223B")));

        var players = PlayerModels(root);
        foreach (var fallen in players)
        {
            // Slumped on the floor: the figure lies on its side.
            fallen.Transform.LocalPosition = new Vector3(-0.2f, 0.3f, 0f);
            fallen.Transform.LocalEulerAngles = new Vector3(0f, 160f, 90f);
        }
        root.AddComponent<LosePlayer>().objPlayer = players;

        var rng = new Random(7);
        for (var i = 0; i < 12; i++)
        {
            Mesh(root, "Rubble", Primitives.Box(new Vector3(0.3f, 0.15f, 0.25f)),
                new Vector3((float)(rng.NextDouble() * 6 - 3), 0.08f, (float)(rng.NextDouble() * 3)), new Material(Color.Hex("#5C5C70")))
                .Transform.LocalEulerAngles = new Vector3(0f, rng.Next(360), 0f);
        }
    }

    private static void Frame(Camera camera, SceneObject subject, Vector3 offset, Func<SceneObject?> panel, float halfWidth, float top, float height)
    {
        var frame = camera.Object.AddComponent<FrameInOpenBand>();
        frame.subject = subject.Transform;
        frame.offset = offset;
        frame.panel = panel;
        frame.halfWidth = halfWidth;
        frame.top = top;
        frame.height = height;
    }

    private static Camera SceneCamera(SceneObject root, string name, Vector3 at, float pitch, Color skyTop, Color skyBottom)
    {
        var camera = Child(root, name).AddComponent<Camera>();
        camera.Transform.LocalPosition = at;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        camera.FieldOfView = 60f;
        camera.SkyTop = skyTop;
        camera.SkyBottom = skyBottom;
        return camera;
    }

    /// <summary>The player in the current skin and the two special characters, by <see cref="GameData.IndexPlayer"/>; all facing the camera.</summary>
    private static List<SceneObject> PlayerModels(SceneObject parent) =>
        [.. new[] { SkinPlayer.Create(), Figures.RoundSpecial(), Figures.LankySpecial() }.Select(f => Place(parent, f.Object, Vector3.Zero, 1f))];

    private static SceneObject Place(SceneObject parent, SceneObject figure, Vector3 feet, float scale)
    {
        figure.Transform.SetParent(parent.Transform, keepWorldPose: false);
        figure.Transform.LocalPosition = feet;
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        figure.Transform.LocalScale = new Vector3(scale);
        return figure;
    }

    private static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = Child(parent, name);
        o.AddMesh(mesh, material);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }
}

/// <summary>
/// Frames an end scene's camera for this screen's shape: backs off until the scene's width fits
/// the screen, then tilts so the scene stands in the open band between the screen's heading and
/// its buttons, wherever the ads at the bottom push that band. When the band is too short for the
/// whole scene, the tops of the heads stay just under the heading and the rest goes on below; the
/// camera backs off (up to <see cref="MaxBackOff"/> times) until the figures from head to feet fit.
/// </summary>
public sealed class FrameInOpenBand : Component
{
    public const float TopMargin = 0.015f;
    public const float MaxBackOff = 2.5f;

    public Transform? subject;
    public Vector3 offset;
    public Func<SceneObject?>? panel;

    /// <summary>Half the scene's width about the subject, which must stay on screen.</summary>
    public float halfWidth = 3f;

    /// <summary>The height of the scene's highest point (a head, a crown) above the subject.</summary>
    public float top = 2f;

    /// <summary>The scene's height from its lowest drawn part to <see cref="top"/>.</summary>
    public float height = 3f;

    private Vector3? _home;

    protected override void OnLateFrame()
    {
        if (subject == null || Object.GetComponent<Camera>() is not { } camera
            || panel?.Invoke()?.GetComponent<EndScreenLayout>() is not { } layout)
        {
            return;
        }
        _home ??= Transform.Position;
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var aim = subject.Position + offset;
        var away = _home.Value - aim;
        var band = layout.OpenBand;
        var distance = MathF.Max(away.Length(), halfWidth / (MathF.Max(camera.Aspect, 0.01f) * tan));
        var room = MathF.Max(band.Y - band.X - (2f * TopMargin), 0.01f);
        distance = MathF.Max(distance, MathF.Min(top / (2f * tan * room), distance * MaxBackOff));
        Transform.Position = aim + (Vector3.Normalize(away) * distance);

        var share = height / (2f * distance * tan);
        var topAt = MathF.Min(band.Y - TopMargin, ((band.X + band.Y) * 0.5f) + (share * 0.5f));
        var d = subject.Position + new Vector3(0f, top, 0f) - Transform.Position;
        var below = MathF.Atan2(-d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
        var pitch = below + MathF.Atan(((2f * topAt) - 1f) * tan);
        Transform.LocalEulerAngles = new Vector3(pitch * 180f / MathF.PI, 0f, 0f);
    }
}

/// <summary>Turns a 3D coin slowly so it catches the light.</summary>
public sealed class CoinSpin : Component
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, 120f * World.Clock.DeltaTime));
}

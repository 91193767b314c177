/*
 * Builds a simple scene for a challenge as one tree of objects under a single root. Challenge
 * wraps Build in a Template, so objects are made when the template's factory runs, and
 * PlaceholderStages collects five such templates into a DataLevel. Build hangs the ground, board,
 * signs and canvas under the root with the help of Child and Sign. A PlaceholderChallenge on that
 * root carries the list index and stage, and its Win and Lose serve the buttons as well as the
 * keys, so both routes open the same panels.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Services;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels;

/// <summary>
/// PLACEHOLDER templates until each challenge is built: a lit ground, a sign with the challenge's
/// number and title (and stage), and WIN and LOSE buttons that open the end screens. Each challenge
/// replaces its own entry.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>
    /// Sets both the number of templates in the list and the total printed on the stage sign, so
    /// the two stay in step.
    /// </summary>
    public const int StagesPerList = 5;

    private static readonly Color Ink = Color.Hex("#2B2D42");
    private static readonly Color Paper = Color.Hex("#FFF8E7");

    /// <summary>
    /// Build picks a colour by challenge number modulo the eight entries: number 3 takes index 3,
    /// and number 11 wraps round to index 3 as well. The number must not be negative, because the
    /// remainder would then be negative too and fall outside the array.
    /// </summary>
    private static readonly Color[] Grounds =
    [
        Color.Hex("#E9D8B4"), Color.Hex("#C7E8CA"), Color.Hex("#CFE0F5"), Color.Hex("#F5D6C6"),
        Color.Hex("#E3D5F0"), Color.Hex("#F3E9A8"), Color.Hex("#C9ECE6"), Color.Hex("#EED3DF"),
    ];

    /// <summary>The placeholder stage list of a staged challenge not built yet.</summary>
    public static DataLevel PlaceholderStages(ChallengeInfo c)
    {
        var data = new DataLevel();
        for (var s = 0; s < StagesPerList; s++)
        {
            data.entitys.Add(Challenge(c, s));
        }
        return data;
    }

    public static Template Challenge(ChallengeInfo c, int? stage)
    {
        // The name carries the zero-based stage while the sign in the scene counts from one: stage
        // 0 is named "stage 0" but reads "STAGE 1 OF 5".
        var name = stage is { } s
            ? string.Create(CultureInfo.InvariantCulture, $"Challenge {c.Number} stage {s} (placeholder)")
            : string.Create(CultureInfo.InvariantCulture, $"Challenge {c.Number} (placeholder)");
        // The lambda keeps name, challenge and stage, so each run of the factory makes a new scene
        // with the same values.
        return new Template(name, () => Build(name, c, stage));
    }

    private static SceneObject Build(string name, ChallengeInfo c, int? stage)
    {
        var root = new SceneObject(name);
        // Added before the UI because the two buttons below bind to its Win and Lose methods.
        var marker = root.AddComponent<PlaceholderChallenge>();
        marker.ListIndex = c.ListIndex;
        marker.Stage = stage;

        // A calm colour per challenge, so walking the list visibly changes the scene.
        var tint = Grounds[c.Number % Grounds.Length];
        var ground = Child(root, "Ground");
        ground.AddMesh(Primitives.Plane(30f, 30f, 2), new Material(tint)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.95f, 0.95f, 0.95f), 8),
            MainTextureScale = new Vector2(2f),
        });

        var board = Child(root, "Board");
        // The board is 0.16 thick and centred at z 3.3, so its near face lies at 3.22. The signs
        // are 0.08 thick and centred at 3.18, so their backs meet that face and their fronts stand
        // clear of it.
        board.AddMesh(Primitives.Box(new Vector3(7.8f, 3.3f, 0.16f)), new Material(Paper));
        board.Transform.LocalPosition = new Vector3(0f, 3.35f, 3.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            var post = Child(root, "Post");
            post.AddMesh(Primitives.Cylinder(0.14f, 1.8f), new Material(Color.Hex("#8D6E63")));
            // A post 1.8 high centred at 0.9 stands on the ground and overlaps the board's lower
            // edge, which is at 3.35 - 1.65 = 1.7, by 0.1.
            post.Transform.LocalPosition = new Vector3(3.3f * side, 0.9f, 3.3f);
        }

        var number = string.Create(CultureInfo.InvariantCulture, $"CHALLENGE {c.Number}");
        Sign(root, "Number", number, new Vector3(0f, 4.3f, 3.18f), 0.5f, Color.Hex("#E63946"));
        Sign(root, "Title", c.Title, new Vector3(0f, 3.3f, 3.18f), 0.3f, Ink);
        if (stage is { } s)
        {
            Sign(root, "Stage", string.Create(CultureInfo.InvariantCulture, $"STAGE {s + 1} OF {StagesPerList}"), new Vector3(0f, 2.45f, 3.18f), 0.28f, Color.Hex("#3F7CAC"));
        }

        var canvas = Ui.Canvas("Placeholder UI");
        // Parented to the root so that the UI belongs to the same tree as the scene Build returns.
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var note = Ui.Image(canvas, "Note", Ink.WithAlpha(0.72f), 30f);
        note.Rect.Place(Anchor.Top, new Vector2(0f, -300f), new Vector2(980f, 110f));
        note.RaycastTarget = false;
        var text = Ui.Label(note, "Text", "Placeholder: the challenge comes later (W wins, L loses)", 40f, Color.White);
        text.Bold = false;
        text.Rect.Stretch(16f);
        var win = Ui.Button(canvas, "BtnWin", "WIN", marker.Win, Color.Hex("#2EC4B6"), 72f);
        win.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(-250f, 160f), new Vector2(420f, 170f));
        var lose = Ui.Button(canvas, "BtnLose", "LOSE", marker.Lose, Color.Hex("#E63946"), 72f);
        lose.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(250f, 160f), new Vector2(420f, 170f));
        win.Object.AddComponent<Shell.AboveBanner>();
        lose.Object.AddComponent<Shell.AboveBanner>();
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    private static void Sign(SceneObject root, string name, string text, Vector3 position, float letter, Color ink)
    {
        var decal = ProceduralTextures.TextDecal(text, ink, Paper);
        // Width follows the text at six units a character plus three for the margin, scaled by
        // letter / 6. "CHALLENGE 7" has 11 characters, so at letter 0.5 it is 69 * 0.5 / 6 = 5.75
        // wide and about 0.92 high. A title at letter 0.3 fits the 7.8 wide board up to 25
        // characters (7.65).
        var width = ((text.Length * 6) + 3) * letter / 6f;
        var height = 11f * letter / 6f;
        var o = Child(root, name);
        o.AddMesh(Primitives.Box(new Vector3(width, height, 0.08f)), new Material(Color.White) { MainTexture = decal });
        o.Transform.LocalPosition = position;
    }
}

/// <summary>PLACEHOLDER behaviour of a challenge template: WIN and LOSE (or the W and L keys) hand over to the end screens.</summary>
public sealed class PlaceholderChallenge : Component
{
    public int ListIndex { get; set; }

    /// <summary>The stage this template stands for, or null for a challenge-list entry.</summary>
    public int? Stage { get; set; }

    protected override void OnStart()
    {
        // A real staged challenge logs this on the tap that starts it; a placeholder starts at once.
        if (Stage != null && GameController.Current is { isLevelGame: true } c)
        {
            // The logged stage is the count of cleared stages plus one, not the Stage property,
            // which serves here only to tell a staged challenge from a list entry.
            HandleFireBase.Instance?.LogStageStart(c.index, GameController.ClearedStages(c.index) + 1);
        }
    }

    /// <summary>
    /// A missing panel makes this do nothing, but UIController.Instance itself must be set before a
    /// button or key can call it.
    /// </summary>
    public void Win() => UIController.Instance.panelWin?.Show();

    public void Lose() => UIController.Instance.panelLose?.Show();

    protected override void OnFrame()
    {
        var input = World.Input;
        // W is tested first, so if both keys go down in one frame the win is taken.
        if (input.KeyDown(Key.W))
        {
            Win();
        }
        else if (input.KeyDown(Key.L))
        {
            Lose();
        }
    }
}

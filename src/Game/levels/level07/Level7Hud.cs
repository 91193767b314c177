/*
 * Builds the balance controls and wires them to the manager and the walker. Build makes the dial,
 * hangs the needle on it through Needle, and makes both sides through HoldButton, whose buttons go
 * to a BalanceButtons component that turns presses into pushes. PaintFace draws the coloured ring
 * once, using the same pivot, radius and sign of angle as the needle, so the needle points at the
 * right mark only while those agree.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// The balance controls on their own canvas under the frame's (so the revive panel and the end
/// screens cover them): the needle dial at the bottom centre and a hold button either side, all
/// standing clear of the bottom banner.
/// </summary>
public static class Level7Hud
{
    // Canvas units of the 1080-wide reference; the banner takes about the bottom 150.
    private const float Bottom = 200f;
    private static readonly Vector2 DialSize = new(560f, 320f);
    private static readonly Vector2 ButtonSize = new(220f, 250f);

    // The needle's pivot inside the dial, and the reach of the coloured arc.
    private const float PivotY = 48f;
    /// <summary>
    /// With the pivot at 48 the ring reaches 298 of the dial's 320 height, and it takes 500 of its
    /// 560 width.
    /// </summary>
    private const float Radius = 250f;

    private static readonly Color Plate = Palette.Ink.WithAlpha(0.82f);
    private static readonly Lazy<Texture2D> Face = new(PaintFace);

    public static void Build(SceneObject root, Level_7_Manager manager, Player_7 player)
    {
        var canvas = Ui.Canvas("Balance UI", sortOrder: 4);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);

        var dial = Ui.Image(canvas, "bar", Plate, 56f);
        dial.Rect.Place(Anchor.Bottom, new Vector2(0f, Bottom), DialSize);
        // Decorative images give up raycasts so that they do not catch presses meant for the
        // buttons.
        dial.RaycastTarget = false;
        dial.OutlineWidth = 6f;
        dial.OutlineColor = Color.White.WithAlpha(0.8f);
        var face = Ui.Image(dial, "Face", Color.White);
        face.Sprite = Face.Value;
        face.Rect.Stretch();
        face.RaycastTarget = false;
        player.kimDo = Needle(dial);
        // The needle recolours this outline and returns it to its own Rim colour, which matches
        // the white set above; change both together.
        player.kimDo.plate = dial;
        manager.bar = dial.Object;

        var group = Ui.Element(canvas, "btnInterac");
        group.Stretch();
        // Sits on the root, not on the group listed in playControls, so it is not tied to the
        // object being shown or hidden.
        var buttons = root.AddComponent<BalanceButtons>();
        buttons.player = player;
        buttons.left = HoldButton(group, "BtnLeft", "LEFT", "A", -1f, out var ring1);
        buttons.right = HoldButton(group, "BtnRight", "RIGHT", "D", 1f, out var ring2);
        manager.tap1 = ring1;
        manager.tap2 = ring2;
        manager.btnInterac = group.Object;
        manager.playControls.Add(group.Object);
        // The dial is not a child of the button group, so it has to be listed separately.
        manager.playControls.Add(dial.Object);
    }

    private static BalanceNeedle Needle(Image dial)
    {
        var pivot = Ui.Element(dial, "kimDo");
        pivot.Place(Anchor.Bottom, new Vector2(0f, PivotY), Vector2.Zero);
        var needle = pivot.Object.AddComponent<BalanceNeedle>();
        // 210 units, which puts the tip over the coloured ring, whose band runs from 170 to 250.
        needle.length = Radius - 40f;
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            // Thick at the pivot, tapering to the tip.
            var size = 30f - (i * 1.3f);
            var bead = Ui.Image(pivot, "Bead", Color.White, size / 2f);
            // Beads all start at the pivot; BalanceNeedle spreads them on its first late frame, 15
            // units apart (210 / 14), the last one under the tip.
            bead.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(size));
            bead.RaycastTarget = false;
            needle.beads.Add(bead);
        }
        var tip = Ui.Image(pivot, "Tip", Palette.Green, 17f);
        tip.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(34f));
        tip.OutlineWidth = 4f;
        tip.OutlineColor = Color.White;
        tip.RaycastTarget = false;
        needle.tip = tip;
        var hub = Ui.Image(pivot, "Hub", Palette.Amber, 26f);
        hub.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(52f));
        hub.OutlineWidth = 5f;
        hub.OutlineColor = Color.White;
        hub.RaycastTarget = false;
        return needle;
    }

    private static Button HoldButton(RectTransform group, string name, string caption, string key, float side, out SceneObject ring)
    {
        var anchor = side < 0f ? Anchor.BottomLeft : Anchor.BottomRight;
        // Moves inward from the screen's edge: 25 on the left, -25 on the right.
        var x = -side * 25f;
        var glow = Ui.Image(group, name + "Ring", Color.Clear, 60f);
        // Extends 12 units past the button on each side: on the left it spans 13 to 257 against
        // the button's 25 to 245, just short of the dial's edge at 260.
        glow.Rect.Place(anchor, new Vector2(x + (side * 12f), Bottom + 23f), ButtonSize + new Vector2(24f));
        glow.OutlineWidth = 9f;
        glow.OutlineColor = Palette.Amber;
        glow.RaycastTarget = false;
        ring = glow.Object;

        var button = Ui.Button(group, name, "", null, side < 0f ? Palette.Violet : Palette.Teal);
        var rect = button.Object.GetComponent<RectTransform>()!;
        // The extra 35 is half the difference between dial and button heights (320 and 250), so
        // their middles line up.
        rect.Place(anchor, new Vector2(x, Bottom + 35f), ButtonSize);
        var image = button.Object.GetComponent<Image>()!;
        image.CornerRadius = 48f;
        image.OutlineWidth = 6f;
        image.OutlineColor = Color.White.WithAlpha(0.9f);
        var text = Ui.Label(button, "Text", caption, 52f, Color.White);
        text.Rect.Span(new Vector2(0f, 0.42f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -20f));
        text.ShadowOffset = new Vector2(0f, -3f);
        var cap = Ui.Image(button, "Key", Palette.Ink.WithAlpha(0.35f), 18f);
        cap.Rect.Place(Anchor.Bottom, new Vector2(0f, 30f), new Vector2(84f, 70f));
        cap.RaycastTarget = false;
        Ui.Label(cap, "Text", key, 44f, Palette.Amber).Rect.Stretch();
        var hold = Ui.Label(button, "Hold", "HOLD", 30f, Color.White.WithAlpha(0.8f));
        hold.Rect.Place(Anchor.Bottom, new Vector2(0f, 104f), new Vector2(200f, 36f));
        return button;
    }

    /// <summary>
    /// The dial's face: a half ring from calm green at the top through amber to red past 44° either
    /// way, ticks every 15°, the fall marks in white.
    /// </summary>
    private static Texture2D PaintFace()
    {
        const int w = 448;
        const int h = 256;
        // Canvas units per texel: 560 / 448 = 1.25, and 320 / 256 gives the same, so the ring
        // stays round.
        var px = DialSize.X / w;
        return new Texture2D(w, h, "Balance dial") { Repeat = false }.Paint(uv =>
        {
            // Position relative to the pivot in canvas units; uv (0.5, 0.15) is the pivot itself,
            // since 0.15 × 320 = 48.
            var d = new Vector2((uv.X - 0.5f) * DialSize.X, (uv.Y * DialSize.Y) - PivotY);
            var r = d.Length();
            if (d.Y < -2f || r > Radius + 2f)
            {
                return Color.Clear;
            }
            // Swapping the arguments and negating X makes 0° straight up and left positive, as in
            // BalanceNeedle: (-100, 100) gives 45°.
            var a = MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI);
            var abs = MathF.Abs(a);
            // A soft edge one pixel wide on both rims of the ring.
            var inner = Radius * 0.68f;
            // Opacity from the distance to the nearer rim: at r = 249.5 it is 0.5 / 1.25 = 0.4.
            var edge = Math.Clamp(MathF.Min(Radius - r, r - inner) / px, 0f, 1f);
            if (edge <= 0f)
            {
                return Color.Clear;
            }
            // These bands belong to the face alone; the needle's tip changes colour earlier, at
            // 20° and 34°.
            var zone = abs < 15f ? Palette.Green : abs < 30f ? Color.Hex("#B5C842") : abs < 44f ? Palette.Amber : Palette.Red;
            var fallMark = MathF.Abs(abs - 44f) < 1.1f;
            // Measures the distance to the nearest multiple of 15: 14.6° is 0.4 away and is
            // marked, but only in the ring's outer part, beyond 210.
            var tick = MathF.Abs(abs - (MathF.Round(abs / 15f) * 15f)) < 0.7f && r > Radius * 0.84f;
            var c = fallMark ? Color.White : tick ? Palette.Ink.WithAlpha(0.8f) : zone;
            return c.WithAlpha(c.A * edge);
        });
    }
}

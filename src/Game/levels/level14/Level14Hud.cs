/*
 * Lays out the kick counter and the two result badges on the canvas and stores them in the
 * manager, which does all later updates. ShowCount rewrites the number and recolours the pips,
 * while the badges stay hidden until a miss or the winning kick. The manager's kicksToWin must
 * already be set, as it fixes the number of pips.
 */
using System.Numerics;
using Trials.Engine.UI;
using Trials.Game.Art;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level14;

/// <summary>The count of kicks in a row under the timer, with a pip per kick, and the cross and tick that flash over the play.</summary>
public static class Level14Hud
{
    public static void Build(Canvas canvas, Level_14_Manager manager)
    {
        var card = Ui.Image(canvas, "topCard", Palette.Ink.WithAlpha(0.78f), 44f);
        card.Rect.Place(Anchor.Top, new Vector2(0f, -260f), new Vector2(360f, 250f));
        card.RaycastTarget = false;
        card.OutlineWidth = 5f;
        card.OutlineColor = Palette.Amber;
        var count = Ui.Label(card, "txtCau", "0", 150f, Color.White);
        count.Rect.Span(new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero, new Vector2(0f, -4f));
        count.ShadowOffset = new Vector2(0f, -5f);
        manager.txtCau = count;
        var caption = Ui.Label(card, "Caption", "IN A ROW", 34f, Palette.Amber);
        caption.Rect.Span(new Vector2(0f, 0.16f), new Vector2(1f, 0.36f));
        // Each pip takes a 44-wide slot and the row is centred: five make 220, so their centres
        // fall at -88, -44, 0, 44 and 88. The 360-wide card has room for eight.
        var width = 44f * manager.kicksToWin;
        for (var i = 0; i < manager.kicksToWin; i++)
        {
            var pip = Ui.Image(card, "Pip", manager.pipOff, 14f);
            pip.Rect.Place(Anchor.Bottom, new Vector2(-(width / 2f) + 22f + (i * 44f), 18f), new Vector2(30f, 30f));
            pip.RaycastTarget = false;
            // Added from left to right, because ShowCount lights those whose index is below the
            // count.
            manager.pips.Add(pip);
        }
        manager.topCard = card.Object;

        manager.effectX = Badge(canvas, "effectX", "X", "MISS!", Palette.Red);
        manager.effectTick = Badge(canvas, "effectTick", "5", "IN A ROW!", Palette.Green);
    }

    private static Trials.Engine.Core.SceneObject Badge(Canvas canvas, string name, string mark, string text, Color color)
    {
        var badge = Ui.Element(canvas, name);
        // Both badges share this place, so CheckWinCau hides the cross before it shows the tick.
        badge.Place(Anchor.Center, new Vector2(-250f, 300f), new Vector2(460f, 300f));
        var disc = Ui.Image(badge, "Disc", color, 90f);
        disc.Rect.Place(Anchor.Top, Vector2.Zero, new Vector2(180f, 180f));
        disc.RaycastTarget = false;
        disc.OutlineWidth = 10f;
        disc.OutlineColor = Color.White;
        var markLabel = Ui.Label(disc, "Mark", mark, 120f, Color.White);
        markLabel.Rect.Stretch();
        var label = Ui.Label(badge, "Text", text, 64f, color);
        label.Rect.Place(Anchor.Bottom, Vector2.Zero, new Vector2(460f, 100f));
        label.OutlineWidth = 6f;
        label.OutlineColor = Color.White;
        badge.Object.AddComponent<Trials.Game.Frame.Pulse>().amount = 0.05f;
        // Hidden as a whole through its parent object, the one returned, so the manager's Show and
        // Hide act on disc and text together.
        badge.Object.Hide();
        return badge.Object;
    }
}

/*
 * Builds the duel's screen from what the manager already holds and hands the pieces back through
 * the manager's fields. Build lays the frame's interface first, then hangs the duel's own widgets
 * under one stretched topCard, with Side, Turn and Bar making the shapes. From then on the manager
 * shows, hides and moves them during play. The manager's rounds, listPlayerMain and playerAI must
 * be filled beforehand, since they are read while building.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level10;

/// <summary>
/// The duel's interface over the frame's: both scores with a card marker per throw left, whose
/// turn it is, the sweeping timing bar with its scoring zone drawn, and the PRESS button. The bar
/// is built here, beside its only user.
/// </summary>
public static class Level10Hud
{
    private static readonly Color Blue = Color.Hex("#3A86FF");
    private static readonly Color Zone = Color.Hex("#43AA8B");

    public static void Build(SceneObject root, Level_10_Manager manager, CountDownt_10 countdown)
    {
        // The "2:00" here is only a caption; the 120 seconds are granted in the manager's
        // BoosterTimeUp, so the two must change together.
        var plan = new FrameUiPlan(
            Title: "Card flipping duel",
            Hint: "Press when the needle is in the green!",
            Booster1: new BoosterOffer("PERFECT THROW", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 2:00", manager.BoosterTimeUp),
            Joystick: false);
        var canvas = FrameUi.Build(root, manager, countdown, plan);
        manager.timeCount = countdown.timerText?.Object;

        // One parent for the duel's widgets lets the manager hide them together in Prepare and
        // bring them back on the first tap.
        var top = Ui.Element(canvas, "topCard");
        top.Stretch();
        manager.topCard = top.Object;
        var you = Side(top, "You", "YOU", Blue, -1f, manager.rounds, manager.cardList);
        var rival = Side(top, "Rival", "RIVAL", Palette.Red, 1f, manager.rounds, manager.cardListAI);
        // SetPlayer may pick any of these throwers, so they all share the one score label.
        foreach (var t in manager.listPlayerMain)
        {
            t.textPlayer = you;
        }
        if (manager.playerAI != null)
        {
            manager.playerAI.textPlayer = rival;
        }
        manager.turnPlayer = Turn(top, "turnPlayer", "YOUR THROW", Blue);
        manager.turnAI = Turn(top, "turnAI", "RIVAL THROWS", Palette.Red);

        manager.slider = Bar(top);
        var press = Ui.Button(top, "topPress", "PRESS", manager.BntPress, Palette.Amber, 84f);
        press.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 250f), new Vector2(520f, 160f));
        var image = press.Object.GetComponent<Image>()!;
        image.OutlineWidth = 8f;
        image.OutlineColor = Color.White;
        press.Object.AddComponent<Pulse>().amount = 0.04f;
        manager.topPress = press.Object;
        // Starts hidden until OnPlay shows it. BntPress also refuses while this object is
        // inactive, so hiding it blocks the Space key too.
        press.Object.Hide();
    }

    /// <summary>
    /// The sign in side mirrors the card about the centre: offsets of -250 and 250 with a width of
    /// 420 leave 80 units between the two.
    /// </summary>
    private static Label Side(RectTransform top, string name, string caption, Color color, float side, int rounds, List<SceneObject> markers)
    {
        var card = Ui.Image(top, name, Palette.Ink.WithAlpha(0.78f), 36f);
        card.Rect.Place(Anchor.Top, new Vector2(side * 250f, -270f), new Vector2(420f, 150f));
        card.RaycastTarget = false;
        card.OutlineWidth = 5f;
        card.OutlineColor = color;
        var title = Ui.Label(card, "Name", caption, 38f, color);
        title.Rect.Span(new Vector2(0.36f, 0.55f), Vector2.One, new Vector2(0f, 0f), new Vector2(-16f, -8f));
        var score = Ui.Label(card, "textPlayer", "0", 100f, Color.White);
        score.Rect.Span(new Vector2(0f, 0.05f), new Vector2(0.36f, 0.95f));
        // The manager hides markers by turn index, so list order must match the order of throws,
        // here left to right. With five rounds they sit at 160 to 352, clear of the score column,
        // which ends at 0.36 * 420 = 151.
        for (var i = 0; i < rounds; i++)
        {
            var marker = Ui.Image(card, "Card", color, 6f);
            marker.Rect.Place(Anchor.BottomLeft, new Vector2(160f + (i * 48f), 22f), new Vector2(36f, 36f));
            marker.OutlineWidth = 3f;
            marker.OutlineColor = Color.White;
            marker.RaycastTarget = false;
            markers.Add(marker.Object);
        }
        return score;
    }

    /// <summary>
    /// Both pills take the same place, so only one may be visible at a time; they start hidden and
    /// the manager swaps them.
    /// </summary>
    private static SceneObject Turn(RectTransform top, string name, string text, Color color)
    {
        var pill = Ui.Image(top, name, color, 40f);
        pill.Rect.Place(Anchor.Top, new Vector2(0f, -400f), new Vector2(440f, 80f));
        pill.RaycastTarget = false;
        pill.OutlineWidth = 5f;
        pill.OutlineColor = Color.White;
        var label = Ui.Label(pill, "Text", text, 46f, Color.White);
        label.Rect.Stretch(6f);
        pill.Object.Hide();
        return pill.Object;
    }

    // A track with the scoring zone drawn at its true place and a needle the manager sweeps.
    private static TimingBar Bar(RectTransform top)
    {
        // BntPress judges with the same two constants, so the green drawn is the green scored:
        // (0.615 - 0.376) * 880, about 210 units wide.
        var bar = TimingBar.Build(top, "slider", Level_10_Manager.ZoneMin, Level_10_Manager.ZoneMax, Palette.Ink.WithAlpha(0.85f), Zone, Color.White);
        bar.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 440f), new Vector2(880f, 80f));
        var track = bar.Object.GetComponent<Image>()!;
        track.OutlineWidth = 6f;
        track.OutlineColor = Color.White;
        if (bar.needle?.Object.GetComponent<Image>() is { } needle)
        {
            needle.OutlineWidth = 4f;
            needle.OutlineColor = Palette.Ink;
        }
        return bar;
    }
}

using System.Numerics;
using Trials.Engine.Rendering;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// Crosses the bridge as a watchful player would: it reads the lamps while they blink in the
/// first seconds (a lamp that ever shows the revealing colour is under safe glass), then taps the
/// safe panel of the next row each time the player stands. Losing, it jumps onto row 1's breaking
/// panel and declines the revive.
/// </summary>
public sealed class Level4Bot : ChallengeBot
{
    private readonly List<PressGlassPanel> _panels = [];
    private readonly HashSet<PressGlassPanel> _safe = [];
    private float _standing;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_4_Manager m)
        {
            return;
        }
        if (_panels.Count == 0)
        {
            m.Object.GetComponentsInChildren(_panels);
            // Room for every panel, so reading the lamps grows nothing while they blink.
            _safe.EnsureCapacity(_panels.Count);
        }
        foreach (var p in _panels)
        {
            if (p.lamp is { } lamp && Near(lamp.SharedMaterial.Color, m.color2))
            {
                _safe.Add(p);
            }
        }
        var player = _panels.Count > 0 ? _panels[0].player : null;
        if (player is not { isPlay: true, IsFalling: false } || _safe.Count == 0)
        {
            _standing = 0f;
            return;
        }
        _standing += World.Clock.DeltaTime;
        if (_standing < 0.2f)
        {
            return;
        }
        PressGlassPanel? choice = null;
        foreach (var p in _panels)
        {
            if (p.index == player.indexJump && _safe.Contains(p) == Winning)
            {
                choice = p;
            }
        }
        if (choice == null || !choice.CanTap)
        {
            return;
        }
        _standing = -0.4f;
        var at = m.GetComponent<TapPick>()?.ToScreen(choice.TapPoint) ?? Vector3.Zero;
        TapAt(new Vector2(at.X, at.Y));
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.05f;
}

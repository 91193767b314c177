using System.Numerics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level02;

/// <summary>
/// Carves as a steady hand would: each outside piece once, at its place on the screen, the outer
/// ring first, four taps a second. Losing, it pokes the shape and declines the revive.
/// </summary>
public sealed class Level2Bot : ChallengeBot
{
    private const float TapInterval = 0.25f;

    private readonly List<Interact_Lose> _outside = [];
    private readonly List<Interact_Win> _shape = [];
    private float _wait = TapInterval;
    private int _next;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_2_Manager { isPlay: true } m || m.IsDecided)
        {
            return;
        }
        if (_outside.Count == 0 && _shape.Count == 0)
        {
            m.Object.GetComponentsInChildren(_outside);
            m.Object.GetComponentsInChildren(_shape);
            // Ring by ring from the rim inwards, round the disc within each.
            _outside.Sort((a, b) => a.ring != b.ring ? b.ring.CompareTo(a.ring) : a.bearing.CompareTo(b.bearing));
        }
        _wait -= World.Clock.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }
        _wait = TapInterval;
        ITapTarget? target = null;
        if (Winning)
        {
            while (_next < _outside.Count && !_outside[_next].CanTap)
            {
                _next++;
            }
            if (_next < _outside.Count)
            {
                target = _outside[_next++];
            }
        }
        else if (_shape.Count > 0 && _next == 0)
        {
            // One poke at the shape is all it takes.
            target = _shape[0];
            _next = 1;
        }
        if (target == null)
        {
            return;
        }
        var at = m.GetComponent<TapPick>()?.ToScreen(target.TapPoint) ?? Vector3.Zero;
        TapAt(new Vector2(at.X, at.Y));
    }
}

using System.Numerics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level12;

/// <summary>
/// Plays the memory round as a player would: it watches the toys spin while input is closed, notes
/// their order, and taps them back at their place on the screen, four taps a second. Losing, it
/// taps the first turn back in reverse.
/// </summary>
public sealed class Level12Bot : ChallengeBot
{
    private const float TapInterval = 0.25f;

    private readonly List<ObjXoayManager> _toys = [];
    private readonly List<int> _spins = [];
    private readonly List<ObjXoayManager> _shown = [];
    private bool _wasOpen;
    private bool _fresh = true;
    private int _next;
    private float _wait;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_12_Manager m)
        {
            return;
        }
        if (_toys.Count == 0)
        {
            m.Object.GetComponentsInChildren(_toys);
            foreach (var t in _toys)
            {
                _spins.Add(t.SpinCount);
            }
            // Room for a show of every toy, so the longest show grows nothing.
            _shown.Capacity = Math.Max(_shown.Capacity, _toys.Count);
        }
        var open = m.isPlay;
        for (var i = 0; i < _toys.Count; i++)
        {
            var toy = _toys[i];
            if (toy.SpinCount == _spins[i])
            {
                continue;
            }
            _spins[i] = toy.SpinCount;
            // Only what spins while input stays closed is the show; a tapped toy spins as input closes.
            if (!open && !_wasOpen)
            {
                if (_fresh)
                {
                    _shown.Clear();
                    _fresh = false;
                }
                _shown.Add(toy);
            }
        }
        if (_wasOpen && !open)
        {
            _fresh = true;
        }
        if (open && !_wasOpen)
        {
            _next = 0;
            _wait = TapInterval;
        }
        _wasOpen = open;
        if (!open || _next >= _shown.Count)
        {
            return;
        }
        _wait -= World.Clock.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }
        _wait = TapInterval;
        var toyToTap = Winning ? _shown[_next] : _shown[_shown.Count - 1 - _next];
        _next++;
        var at = m.GetComponent<TapPick>()?.ToScreen(toyToTap.TapPoint) ?? Vector3.Zero;
        TapAt(new Vector2(at.X, at.Y));
    }
}

using Trials.Engine.Core;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// The catch surface far under the bridge: whatever falls to it (shards, a character) is hidden
/// there. Fallers move by their own code, so it watches the ones handed to it rather than contacts.
/// </summary>
public sealed class PlaneDestroy : Component
{
    private readonly List<SceneObject> _falling = [];

    public float height = -14f;

    public void Track(SceneObject o)
    {
        if (!_falling.Contains(o))
        {
            _falling.Add(o);
        }
    }

    public void Forget(SceneObject o) => _falling.Remove(o);

    protected override void OnFrame()
    {
        for (var i = _falling.Count - 1; i >= 0; i--)
        {
            var o = _falling[i];
            if (!o.Exists)
            {
                _falling.RemoveAt(i);
            }
            else if (o.Transform.Position.Y < height)
            {
                o.Hide();
                _falling.RemoveAt(i);
            }
        }
    }
}

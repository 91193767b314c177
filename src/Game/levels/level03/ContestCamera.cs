using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Game.Levels.Level03;

/// <summary>Once the rope is cut, eases the camera in towards the pit to watch the losers go over.</summary>
public sealed class ContestCamera : Component
{
    public Pull? pull;

    /// <summary>Where the camera ends up, as a move from where it starts.</summary>
    public Vector3 closer = new(0f, -1.5f, -3.2f);

    public float pitchDown = 6f;
    public float duration = 1.4f;

    private Vector3 _from;
    private Vector3 _angles;
    private float _t;

    protected override void OnStart()
    {
        _from = Transform.LocalPosition;
        _angles = Transform.LocalEulerAngles;
    }

    protected override void OnLateFrame()
    {
        if (pull is not { Win: not 0 } || _t >= 1f)
        {
            return;
        }
        _t = MathF.Min(1f, _t + (World.Clock.DeltaTime / duration));
        var k = MathX.SmoothStep01(_t);
        Transform.LocalPosition = _from + (closer * k);
        Transform.LocalEulerAngles = _angles + new Vector3(pitchDown * k, 0f, 0f);
    }
}

using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Levels.Level10;

/// <summary>The thrown card's flight: slapped down onto the ground card the moment it appears.</summary>
public sealed class AttackCard : Component
{
    public Rigidbody? ball;
    public float forceMultiplier = 10f;
    private bool _slapped;

    // A card made ahead and hidden has been slapped by its first throw before it starts.
    protected override void OnStart()
    {
        if (!_slapped)
        {
            Slap();
        }
    }

    /// <summary>Down onto the ground card, whatever it was doing; a reused card is slapped again.</summary>
    public void Slap()
    {
        _slapped = true;
        ball ??= GetComponent<Rigidbody>();
        if (ball == null)
        {
            return;
        }
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        ball.AddForce(-Vector3.UnitY * forceMultiplier, ForceMode.Impulse);
    }
}

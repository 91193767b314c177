using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level02;

/// <summary>A piece outside the shape: tapped away, it counts, drops off the disc and is gone after 1 s.</summary>
public sealed class Interact_Lose : Component, ITapTarget
{
    public Rigidbody? rig;

    /// <summary>The count of taps at which tapping this piece wins: the stage's number of outside pieces.</summary>
    public int num;

    public bool isTap;

    /// <summary>Its ring (0 the inner) and bearing on the disc, in degrees.</summary>
    public int ring;
    public float bearing;

    /// <summary>Taps counted so far in this play, shared by every outside piece.</summary>
    public static int number => Level_2_Manager.Instance?.number ?? 0;

    public bool CanTap => !isTap && Exists && Level_2_Manager.Instance is { isPlay: true };

    public Vector3 TapPoint => Transform.Position;

    public float radius = 0.09f;

    public float TapRadius => radius;

    // Written when the piece is made, so that tapping piece after piece allocates nothing.
    private string _touchedLine = "";
    private string _handlingLine = "";

    protected override void OnStart()
    {
        rig = GetComponent<Rigidbody>();
        Level_2_Manager.Instance?.number = 0;
        _touchedLine = "Object " + Object.Name + " touched!";
        _handlingLine = "Handling touch for " + Object.Name;
    }

    public void Tap()
    {
        if (isTap)
        {
            return;
        }
        World.Log(_touchedLine);
        OnObjectTouched();
    }

    public void OnObjectTouched()
    {
        if (Level_2_Manager.Instance is { isPlay: true } m)
        {
            m.OutsideTapped(this);
            GetComponent<CandyDrop>()?.Drop(Outward);
            World.Destroy(Object, CandyDrop.Seconds);
        }
        isTap = true;
        World.Log(_handlingLine);
    }

    private Vector3 Outward
    {
        get
        {
            var d = Transform.LocalPosition;
            d.Y = 0f;
            return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }
}

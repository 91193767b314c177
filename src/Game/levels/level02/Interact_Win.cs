using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level02;

/// <summary>
/// A piece of the shape: touching it breaks the shape. The first touch offers the revive, which puts
/// every fallen shape piece back as it lay; the next touch loses.
/// </summary>
public sealed class Interact_Win : Component, ITapTarget
{
    public Rigidbody? rig;
    public bool isTap;
    public Vector3 posOld;

    private static Level_2_Manager? Manager => Level_2_Manager.Instance;

    public bool CanTap => !isTap && Exists && Manager is { isPlay: true, isTap: false };

    public Vector3 TapPoint => Transform.Position;

    public float radius = 0.1f;

    public float TapRadius => radius;

    protected override void OnStart()
    {
        rig = GetComponent<Rigidbody>();
        posOld = Transform.LocalPosition;
        Manager?.m_Revive.Subscribe(Revive);
    }

    public void Tap()
    {
        if (isTap || Manager is { isTap: true })
        {
            return;
        }
        World.Log("Object " + Object.Name + " touched!");
        OnObjectTouched();
    }

    public void OnObjectTouched()
    {
        if (Manager is { isPlay: true } m)
        {
            var d = Transform.LocalPosition;
            d.Y = 0f;
            GetComponent<CandyDrop>()?.Drop(d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ);
            m.ShapeTapped(this);
        }
        isTap = true;
        World.Log("Handling touch for " + Object.Name);
    }

    /// <summary>Back in place and rotation; the piece stays spent, as a restored piece.</summary>
    public void Revive()
    {
        Manager?.m_Revive.Clear();
        if (GetComponent<CandyDrop>() is { IsDropped: true } drop)
        {
            drop.Restore();
        }
        Transform.LocalPosition = posOld;
    }

    public void SwapCamera() => Manager?.SwapCamera();

    public void ReviveDelay() => Manager?.OfferRevive();
}

using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Game.Art;

/// <summary>How a prop moves while its parameter is true.</summary>
public enum PropMotionKind
{
    /// <summary>Still at the built pose.</summary>
    Hold,
    /// <summary>Turns about <see cref="PropMotion.Axis"/> at <see cref="PropMotion.Amount"/> degrees a second.</summary>
    Spin,
    /// <summary>Rises and sinks along the axis by the amount (units), once every <see cref="PropMotion.Seconds"/>.</summary>
    Bob,
    /// <summary>Jitters by the amount (units) about its place, <see cref="PropMotion.Seconds"/> per shudder.</summary>
    Shake,
    /// <summary>Swings to either side about the axis by the amount (degrees), once every period.</summary>
    Swing,
    /// <summary>Swells to the amount (a scale factor) and settles back over the seconds, once.</summary>
    Pop,
    /// <summary>Turns about the axis (a hinge) to the amount (degrees) over the seconds and stays open.</summary>
    Open,
}

/// <summary>One procedural motion of a prop's moving part. Axes are in the part's own frame for turns, its parent's for moves.</summary>
public readonly record struct PropMotion(PropMotionKind Kind, Vector3 Axis, float Amount, float Seconds)
{
    public static PropMotion Still => new(PropMotionKind.Hold, Vector3.UnitY, 0f, 0.5f);

    public static PropMotion Spin(Vector3 axis, float degreesPerSecond) => new(PropMotionKind.Spin, axis, degreesPerSecond, 360f / MathF.Max(1e-3f, MathF.Abs(degreesPerSecond)));

    public static PropMotion Bob(float height, float period, Vector3? axis = null) => new(PropMotionKind.Bob, axis ?? Vector3.UnitY, height, period);

    public static PropMotion Shake(float distance, float period = 0.08f) => new(PropMotionKind.Shake, Vector3.UnitY, distance, period);

    public static PropMotion Swing(Vector3 axis, float degrees, float period) => new(PropMotionKind.Swing, axis, degrees, period);

    public static PropMotion Pop(float scale = 1.3f, float seconds = 0.35f) => new(PropMotionKind.Pop, Vector3.UnitY, scale, seconds);

    public static PropMotion Open(Vector3 hingeAxis, float degrees, float seconds = 0.45f) => new(PropMotionKind.Open, hingeAxis, degrees, seconds);

    public bool Loops => Kind is PropMotionKind.Spin or PropMotionKind.Bob or PropMotionKind.Shake or PropMotionKind.Swing;

    /// <summary>The clip length: one seamless turn or cycle for the loops, the motion itself for the one-shots.</summary>
    public float Duration => Kind == PropMotionKind.Shake ? Seconds * ShakeCycles : Seconds;

    private const int ShakeCycles = 4;

    /// <summary>Writes the motion at <paramref name="t"/> seconds into the part's pose (joint 0) and its scale (joint 1).</summary>
    internal void Sample(float t, Pose p)
    {
        var axis = MathX.Normalize(Axis);
        switch (Kind)
        {
            case PropMotionKind.Spin:
                p.Rotations[0] *= Rotation.AngleAxis(Amount * t, axis);
                break;
            case PropMotionKind.Bob:
                p.Positions[0] += axis * (Amount * MathF.Sin(t / Seconds * MathF.Tau));
                break;
            case PropMotionKind.Shake:
                {
                    // Frequencies that all fit the clip a whole number of times, so the loop has no seam.
                    var u = t / Duration * MathF.Tau;
                    var x = MathF.Sin(u * ShakeCycles) + (0.4f * MathF.Sin((u * 7f) + 1f));
                    var z = MathF.Sin((u * (ShakeCycles + 1)) + 2f) + (0.4f * MathF.Sin(u * 9f));
                    p.Positions[0] += new Vector3(x, 0.15f * MathF.Sin(u * 11f), z) * (Amount / 1.4f);
                    p.Rotations[0] *= Rotation.Euler(0f, Amount * 25f * MathF.Sin(u * 6f), Amount * 20f * MathF.Sin((u * 5f) + 0.5f));
                    break;
                }
            case PropMotionKind.Swing:
                p.Rotations[0] *= Rotation.AngleAxis(Amount * MathF.Sin(t / Seconds * MathF.Tau), axis);
                break;
            case PropMotionKind.Pop:
                {
                    // Up fast, a small dip below the rest size, settled at the end.
                    var k = MathX.Clamp01(t / Seconds);
                    var s = 1f + ((Amount - 1f) * MathF.Sin(k * MathF.PI * 1.5f) * (1f - k) * 1.4f);
                    p.Positions[1] *= s;
                    break;
                }
            case PropMotionKind.Open:
                {
                    // Eases out with a slight overshoot, as a lid flung open.
                    var k = MathX.Clamp01(t / Seconds) - 1f;
                    var e = 1f + (k * k * ((2.2f * k) + 1.2f));
                    p.Rotations[0] *= Rotation.AngleAxis(Amount * e, axis);
                    break;
                }
        }
    }
}

/// <summary>
/// Builds animation graphs for props from bool (or trigger) parameters named by the caller, each on
/// a procedural motion of one moving part, with crossfades and an idle. Earlier parameters win
/// when several are true. One-shot motions (pop, open) hold their end while the bool stays true;
/// clearing it eases back to idle over its fade, which is how a lid closes. A trigger plays its
/// motion once and returns by itself. Build once and share: sampling allocates nothing.
/// </summary>
public sealed class PropAnimations
{
    public const string IdleState = "Idle";

    /// <summary>Seconds over which one motion blends into the next.</summary>
    public const float Crossfade = 0.2f;

    /// <summary>Name of the object that carries the part's scale through the rig.</summary>
    public const string ScaleChannelName = "Scale channel";

    private readonly List<(string Parameter, PropMotion Motion, float Fade, bool Trigger)> _entries = [];
    private PropMotion _idle = PropMotion.Still;

    /// <summary>The motion played while no parameter is true (still by default).</summary>
    public PropAnimations Idle(PropMotion motion)
    {
        _idle = motion;
        return this;
    }

    public PropAnimations Add(string parameter, PropMotion motion, float fade = Crossfade)
    {
        _entries.Add((parameter, motion, fade, false));
        return this;
    }

    public PropAnimations AddTrigger(string parameter, PropMotion motion, float fade = Crossfade)
    {
        _entries.Add((parameter, motion, fade, true));
        return this;
    }

    public AnimationGraph Build()
    {
        var graph = new AnimationGraph();
        var idle = graph.AddState(IdleState, Clip(IdleState, _idle));
        var higher = new List<string>();
        foreach (var (parameter, motion, fade, trigger) in _entries)
        {
            if (trigger)
            {
                graph.AddTrigger(parameter);
            }
            else
            {
                graph.AddBool(parameter);
            }
            var state = graph.AddState(parameter, Clip(parameter, motion));
            // A pop starts and ends at the rest size, so it needs no fade, and one would swallow its peak.
            var enter = graph.FromAnyState(state).When(parameter).Fade(motion.Kind == PropMotionKind.Pop ? 0f : fade);
            foreach (var h in higher)
            {
                enter.When(h, false);
            }
            if (trigger)
            {
                state.To(idle).AfterExitTime(1f).Fade(fade);
            }
            else
            {
                state.To(idle).When(parameter, false).Fade(fade);
                higher.Add(parameter);
            }
        }
        return graph;
    }

    private static ProceduralClip Clip(string name, PropMotion motion) =>
        new(name, motion.Duration, motion.Loops || motion.Kind == PropMotionKind.Hold, motion.Sample);

    /// <summary>
    /// Puts an animation controller on <paramref name="prop"/> that plays <paramref name="graph"/>
    /// on <paramref name="part"/>, a child of the prop (the root's own pose belongs to whoever
    /// places it). Call it where the part has its rest pose; that pose is what the motions add to.
    /// </summary>
    public static AnimationController Attach(SceneObject prop, Transform part, AnimationGraph graph)
    {
        if (part == prop.Transform || !part.IsChildOf(prop.Transform))
        {
            throw new ArgumentException("The moving part must be a child of the prop.", nameof(part));
        }
        var channel = part.Object.AddChild(ScaleChannelName, part.LocalScale);
        var scale = prop.AddComponent<PropScaleChannel>();
        scale.Part = part;
        scale.Channel = channel.Transform;
        var animator = prop.GetComponent<AnimationController>() ?? prop.AddComponent<AnimationController>();
        animator.Rig = new Rig([part, channel.Transform]);
        animator.Graph = graph;
        return animator;
    }
}

/// <summary>Copies the scale the rig carries as a position onto the part, only while it differs from what was last written.</summary>
internal sealed class PropScaleChannel : Component
{
    private Vector3 _written;
    private bool _any;

    public Transform Part { get; set; } = null!;

    public Transform Channel { get; set; } = null!;

    protected override void OnLateFrame()
    {
        var s = Channel.LocalPosition;
        if (_any && s == _written)
        {
            return;
        }
        _any = true;
        _written = s;
        Part.LocalScale = s;
    }
}

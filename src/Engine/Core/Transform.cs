using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trials.Engine.Core;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed lazily after any write to this transform or an ancestor.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private int _ownVersion;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Changes every time the world pose of this transform changes, by a write here or above.</summary>
    /// <remarks>The sum of the write counts up the chain, so a write costs nothing below it.</remarks>
    public int Version => Parent == null ? _ownVersion : unchecked(_ownVersion + Parent.Version);

    /// <summary>Changes with every write to this transform itself, not to those above it.</summary>
    internal int LocalVersion => _ownVersion;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation3(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            _localPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var r = Quaternion.Normalize(value);
            _localRotation = Parent == null ? r : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * r);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation3(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Mathematics.Rotation.Euler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Mathematics.Rotation.AngleAxis(degrees, axis), space);

    private void Rotate(Quaternion delta, Space space)
    {
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathematics.Rotation.LookRotation(dir, worldUp);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.Object.Name == part && c.Object.Exists)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (or the scene root for null). With
    /// <paramref name="keepWorldPose"/> the world pose stays; without it the local values stay.
    /// <para>
    /// A destroyed object stays where it is: its tree is on its way out. A live object put under a
    /// destroyed parent is destroyed with that tree instead of moving.
    /// </para>
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        Reparent(parent, keepWorldPose);
        // A tree made with new and hung under a live object goes live with it, so no half-live object
        // (seen by queries and taps, yet with no world) is ever left in a live tree.
        if (!Object.IsLive && Object.Exists && Parent?.Object.World is { } world)
        {
            world.Adopt(Object);
        }
    }

    /// <summary>Re-parents without bringing a new tree live: for the world's own creation paths, which do that once the pose is set.</summary>
    internal void Reparent(Transform? parent, bool keepWorldPose)
    {
        if (parent == Parent || !Object.Exists)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{parent.Object.Name}'.");
        }
        if (parent is { Object.Exists: false })
        {
            Object.World?.Destroy(Object);
            return;
        }
        var scene = Object.Scene;
        var worldPos = Position;
        var worldRot = Rotation;
        var lossy = LossyScale;
        var version = Version;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // The new chain may sum to an old value; start from the old one so the change shows.
        _ownVersion = unchecked(version - (parent?.Version ?? 0));
        // A tree taken out of its parent stays in the scene it was in.
        Object.OwnScene = parent == null ? scene : null;
        if (keepWorldPose)
        {
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(lossy.X, ps.X), SafeDiv(lossy.Y, ps.Y), SafeDiv(lossy.Z, ps.Z));
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Visits the children as they are now, on a pooled copy, so a visit that re-parents, adds or
    /// removes children shifts nothing under the walk. The static visitor and its state keep it allocation-free.
    /// </summary>
    internal void VisitChildrenAsTheyAre<TState>(TState state, Action<TState, SceneObject> visit)
    {
        var count = _children.Count;
        if (count == 0)
        {
            return;
        }
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        _children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                visit(state, copy[i].Object);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Vector3 Rotation3(Quaternion q) => Mathematics.Rotation.ToEuler(q);

    private void MarkDirty()
    {
        _ownVersion = unchecked(_ownVersion + 1);
        Invalidate();
    }

    // A dirty transform has only dirty ones below it (a refresh cleans the chain above first), so
    // a subtree already dirty is not walked again.
    private void Invalidate()
    {
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        foreach (var c in _children)
        {
            c.Invalidate();
        }
    }

    // Every moved transform, every frame: optimised from the first call (a headless round ends before tiering).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }
        // Scale × rotation × translation written out, without the two matrix products. Each term
        // is the one product the multiplication had; adding zero makes every zero positive as the
        // products' sums did, so world matrices stay bit for bit what they were.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 = (local.M11 * s.X) + 0f;
        local.M12 = (local.M12 * s.X) + 0f;
        local.M13 = (local.M13 * s.X) + 0f;
        local.M21 = (local.M21 * s.Y) + 0f;
        local.M22 = (local.M22 * s.Y) + 0f;
        local.M23 = (local.M23 * s.Y) + 0f;
        local.M31 = (local.M31 * s.Z) + 0f;
        local.M32 = (local.M32 * s.Z) + 0f;
        local.M33 = (local.M33 * s.Z) + 0f;
        local.Translation = _localPosition + Vector3.Zero;
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}

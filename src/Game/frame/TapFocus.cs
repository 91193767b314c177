using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.Rendering;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Frame;

/// <summary>
/// The keyboard's way to tap scene objects. The first arrow puts a bright ring (and a lighter tint)
/// on the open target nearest the middle of the screen; each arrow moves it to the nearest open
/// target whose centre on the screen lies within 45° of that arrow; Space or Enter casts the pick
/// ray through the highlighted centre, so keys and mouse share one path and whatever stands in
/// front of a target takes the tap, as it would under the finger. The ring goes when the mouse
/// moves, and while nothing is open; a target that closes hands the ring to the open one nearest it.
/// Put it beside <see cref="TapPick"/>; the targets are the challenge's <see cref="ITapTarget"/>s.
/// </summary>
public sealed class TapFocus : Component
{
    /// <summary>Half the cone, in degrees, an arrow looks along for the next target.</summary>
    public const float ConeHalfAngle = 45f;

    private static readonly float ConeCos = MathF.Cos(ConeHalfAngle * MathF.PI / 180f);
    private static readonly Color RingColor = Color.Hex("#FFF3B0");
    private static readonly Color RimColor = Color.Hex("#2B2D42");

    private readonly List<ITapTarget> _targets = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<(MeshRenderer Renderer, Material Original, Material Bright)> _tinted = [];
    private readonly Dictionary<Material, Material> _bright = [];
    private LevelManager? _manager;
    private TapPick? _pick;
    private SceneObject? _ring;
    private Vector2 _lastPointer = new(float.NaN);
    private Vector2 _lastArrows;
    private Vector2 _lastScreen;
    private bool _keyboard;

    /// <summary>The highlighted target, or null while the ring is hidden.</summary>
    public ITapTarget? Current { get; private set; }

    /// <summary>The root whose targets the arrows move over: the manager's object unless set.</summary>
    public SceneObject? Root { get; set; }

    private LevelManager? Manager => _manager ??= GetComponent<LevelManager>() ?? Object.GetComponentInParent<LevelManager>();

    private TapPick? Pick => _pick ??= GetComponent<TapPick>();

    // The same gate as the play input: play running, and not the frame whose key started it.
    private bool Open => Manager is { State: RoundState.Playing } m && World.Clock.FrameCount > m.PlayStartFrame;

    protected override void OnStart() => _ring = BuildRing();

    protected override void OnFrame()
    {
        var input = World.Input;
        // The ring is the keyboard's; the mouse taking over puts it away.
        var pointer = input.PointerPosition;
        if (!float.IsNaN(_lastPointer.X) && pointer != _lastPointer)
        {
            _keyboard = false;
        }
        _lastPointer = pointer;

        if (!Open)
        {
            _lastArrows = Vector2.Zero;
            SetCurrent(null);
            UpdateRing();
            return;
        }
        var arrows = Manager!.PlayInput.Arrows;
        var step = Vector2.Zero;
        if (arrows.X != 0f && _lastArrows.X == 0f)
        {
            step = new Vector2(MathF.Sign(arrows.X), 0f);
        }
        else if (arrows.Y != 0f && _lastArrows.Y == 0f)
        {
            step = new Vector2(0f, MathF.Sign(arrows.Y));
        }
        _lastArrows = arrows;

        if (step != Vector2.Zero)
        {
            if (Current == null || !_keyboard)
            {
                _keyboard = true;
                SetCurrent(Nearest(ScreenCentre));
            }
            else
            {
                Move(step);
            }
        }
        if (_keyboard && Current is not { CanTap: true })
        {
            // Closed under the ring (spent, or a show began): the nearest open one takes over.
            SetCurrent(Nearest(Current == null ? _lastScreen : ToScreen(Current)));
        }
        if (!_keyboard)
        {
            SetCurrent(null);
        }
        if (input.KeyDown(Key.Enter))
        {
            Press();
        }
        UpdateRing();
    }

    /// <summary>Space or Enter: taps through the ring, or puts the ring up when it is not shown.</summary>
    public void Press()
    {
        if (!Open)
        {
            return;
        }
        if (Current is not { CanTap: true } target || !_keyboard)
        {
            _keyboard = true;
            SetCurrent(Nearest(ScreenCentre));
            UpdateRing();
            return;
        }
        var at = ToScreen(target);
        Pick?.PickAt(at);
    }

    private Vector2 ScreenCentre => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

    private void Move(Vector2 direction)
    {
        if (Current == null)
        {
            return;
        }
        var from = ToScreen(Current);
        ITapTarget? best = null;
        var bestDistance = float.MaxValue;
        Collect();
        foreach (var t in _targets)
        {
            if (t == Current || !t.CanTap || !InFront(t, out var at))
            {
                continue;
            }
            var d = at - from;
            var length = d.Length();
            if (length < 1e-3f || Vector2.Dot(d / length, direction) < ConeCos)
            {
                continue;
            }
            if (length < bestDistance)
            {
                bestDistance = length;
                best = t;
            }
        }
        if (best != null)
        {
            SetCurrent(best);
        }
    }

    private ITapTarget? Nearest(Vector2 screen)
    {
        ITapTarget? best = null;
        var bestDistance = float.MaxValue;
        Collect();
        foreach (var t in _targets)
        {
            if (!t.CanTap || !InFront(t, out var at))
            {
                continue;
            }
            var d = Vector2.DistanceSquared(at, screen);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    private void Collect()
    {
        _targets.Clear();
        (Root ?? Manager?.Object ?? Object).GetComponentsInChildren(_targets);
    }

    private bool InFront(ITapTarget t, out Vector2 screen)
    {
        var p = Pick?.ToScreen(t.TapPoint) ?? new Vector3(0f, 0f, -1f);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    private Vector2 ToScreen(ITapTarget t)
    {
        InFront(t, out var at);
        return at;
    }

    private void SetCurrent(ITapTarget? target)
    {
        if (target == Current)
        {
            return;
        }
        Untint();
        Current = target;
        if (target != null)
        {
            _lastScreen = ToScreen(target);
            Tint(target);
        }
    }

    // A lighter copy of each of the target's materials, made once per material and swapped in.
    private void Tint(ITapTarget target)
    {
        if (target is not Component c)
        {
            return;
        }
        _renderers.Clear();
        c.Object.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            var original = r.SharedMaterial;
            if (!_bright.TryGetValue(original, out var bright))
            {
                bright = new Material(original) { Name = original.Name + " (focus)" };
                bright.Color = Color.Lerp(original.Color, new Color(1f, 0.97f, 0.8f, original.Color.A), 0.4f);
                _bright[original] = bright;
            }
            r.SharedMaterial = bright;
            _tinted.Add((r, original, bright));
        }
    }

    private void Untint()
    {
        foreach (var (r, original, bright) in _tinted)
        {
            // Left alone if the challenge changed the material meanwhile.
            if (r.Exists && r.SharedMaterial == bright)
            {
                r.SharedMaterial = original;
            }
        }
        _tinted.Clear();
    }

    private void UpdateRing()
    {
        if (_ring == null)
        {
            return;
        }
        if (Current is not { } t || RenderWorld.Of(World).DrawingCamera is not { } camera)
        {
            if (_ring.ActiveSelf)
            {
                _ring.Hide();
            }
            return;
        }
        if (!_ring.ActiveSelf)
        {
            _ring.Show();
        }
        var toCamera = camera.Transform.Position - t.TapPoint;
        var lift = toCamera.LengthSquared() > 1e-6f ? Vector3.Normalize(toCamera) * 0.05f : Vector3.Zero;
        // Faces the camera, and breathes a little so it reads as the live choice.
        var pulse = 1f + (0.06f * MathF.Sin(World.Clock.RealTime * 6f));
        _ring.Transform.SetPositionAndRotation(t.TapPoint + lift, camera.Transform.Rotation);
        _ring.Transform.LocalScale = new Vector3(t.TapRadius * pulse);
    }

    private SceneObject BuildRing()
    {
        var ring = World.CreateObject("Tap focus", Object.Transform);
        var rim = ring.AddChild("Rim", new Vector3(0f, 0f, 0.01f));
        rim.AddMesh(Annulus(0.8f, 1.12f), new Material(RimColor, "Focus rim") { Unlit = true, DoubleSided = true });
        ring.AddMesh(Annulus(0.88f, 1.04f), new Material(RingColor, "Focus ring") { Unlit = true, DoubleSided = true });
        ring.Hide();
        return ring;
    }

    /// <summary>A flat ring in the local xy plane, facing -z (the camera, once turned like it).</summary>
    private static Mesh Annulus(float inner, float outer, int segments = 48)
    {
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        var triangles = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices[i * 2] = dir * inner;
            vertices[(i * 2) + 1] = dir * outer;
            normals[i * 2] = normals[(i * 2) + 1] = -Vector3.UnitZ;
            uv[i * 2] = new Vector2(i / (float)segments, 0f);
            uv[(i * 2) + 1] = new Vector2(i / (float)segments, 1f);
            var n = ((i + 1) % segments) * 2;
            var t = i * 6;
            triangles[t] = i * 2;
            triangles[t + 1] = (i * 2) + 1;
            triangles[t + 2] = n + 1;
            triangles[t + 3] = i * 2;
            triangles[t + 4] = n + 1;
            triangles[t + 5] = n;
        }
        var mesh = new Mesh("Focus ring") { Vertices = vertices, Normals = normals, UV = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}

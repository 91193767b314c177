using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Game.Art;

namespace Trials.Game.Frame;

/// <summary>
/// One swipe, by mouse or by keys, for everything the player flicks, throws or kicks. The mouse
/// swipe is the stroke from press to release in reference units (1080 x 1920, y up). The keys aim
/// an arrow instead: Left and Right turn it up to <see cref="MaxAngle"/> either way, Up and Down set
/// its power as a share of a <see cref="KeyReach"/> swipe, and Space throws the vector it shows.
/// Each turn starts straight at <see cref="StartPower"/>. Only a press that began while the aim
/// was <see cref="Armed"/> throws. Play cameras look along +z with no yaw, so a swipe's x and y
/// are the world's x and z, and the arrow on the ground points where the swipe goes.
/// </summary>
public sealed class SwipeAim : Component
{
    public const float MaxAngle = 60f;
    public const float TurnRate = 45f;
    public const float KeyReach = 1000f;
    public const float StartPower = 0.3f;

    /// <summary>Share of full power a second that Up or Down adds or takes.</summary>
    public float powerRate = 0.5f;

    /// <summary>The arrow's pivot on the ground (see <see cref="BuildArrow"/>); its shaft is stretched to the power.</summary>
    public SceneObject? arrow;

    /// <summary>World length of the arrow at a full-power swipe.</summary>
    public float arrowLength = 2.5f;

    private LevelManager? _manager;
    private bool _armed;
    private long _frame = -1;
    private bool _pressed;
    private bool _pressKey;
    private bool _keysTouched;
    private bool _thrown;
    private Vector2 _throw;
    private Transform? _shaft;
    private Transform? _head;

    /// <summary>The owner takes a throw now; a press that began while disarmed never throws.</summary>
    public bool Armed
    {
        get => _armed;
        set
        {
            // Armed after this frame's reading (which, disarmed, took nothing in): read the frame
            // again, so a press that begins on the very frame of arming counts.
            if (value && !_armed)
            {
                _frame = -1;
            }
            _armed = value;
        }
    }

    /// <summary>The keys' arrow: degrees right of straight ahead.</summary>
    public float Angle { get; private set; }

    /// <summary>The keys' arrow: 0 to 1 of <see cref="KeyReach"/>.</summary>
    public float Power { get; private set; } = StartPower;

    /// <summary>What Space would throw now.</summary>
    public Vector2 KeyVector => KeyVectorOf(Angle, Power);

    /// <summary>A mouse press that will throw is held.</summary>
    public bool Dragging => Refresh()._pressed && !_pressKey;

    public static Vector2 KeyVectorOf(float angle, float power)
    {
        var a = angle * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * (power * KeyReach);
    }

    /// <summary>A new turn: the arrow straight ahead at the start power, no press in hand.</summary>
    public void BeginTurn()
    {
        Angle = 0f;
        Power = StartPower;
        _keysTouched = false;
        _pressed = false;
        _thrown = false;
    }

    /// <summary>True once, on the frame of a throw, with the swipe in reference units.</summary>
    public bool TryThrow(out Vector2 swipe)
    {
        Refresh();
        swipe = _throw;
        if (!_thrown)
        {
            return false;
        }
        _thrown = false;
        return true;
    }

    protected override void OnFrame() => Refresh();

    private SwipeAim Refresh()
    {
        var frame = World.Clock.FrameCount;
        if (frame == _frame)
        {
            return this;
        }
        _frame = frame;
        _thrown = false;
        _manager ??= GetComponentInParent<LevelManager>();
        if (!Armed || _manager is not { } m)
        {
            _pressed = false;
            ShowArrow(false, default);
            return this;
        }
        var input = m.PlayInput;
        var keys = input.Arrows;
        var dt = World.Clock.DeltaTime;
        if (keys != Vector2.Zero)
        {
            _keysTouched = true;
            Angle = Math.Clamp(Angle + (keys.X * TurnRate * dt), -MaxAngle, MaxAngle);
            Power = Math.Clamp(Power + (keys.Y * powerRate * dt), 0f, 1f);
        }
        if (input.Tap)
        {
            _pressed = true;
            _pressKey = input.FromKey;
        }
        if (input.Release && _pressed)
        {
            _pressed = false;
            _thrown = true;
            _throw = _pressKey ? KeyVector : input.Swipe;
        }
        if (_pressed && !_pressKey)
        {
            ShowArrow(true, input.Drag);
        }
        else
        {
            ShowArrow(_keysTouched || _pressed, KeyVector);
        }
        return this;
    }

    private void ShowArrow(bool on, Vector2 swipe)
    {
        if (arrow == null)
        {
            return;
        }
        var length = swipe.Length();
        on &= length > 1f && !_thrown;
        if (arrow.ActiveSelf != on)
        {
            arrow.SetShown(on);
        }
        if (!on)
        {
            return;
        }
        _shaft ??= arrow.Transform.Find("Shaft");
        _head ??= arrow.Transform.Find("Head");
        var reach = MathF.Min(length / KeyReach, 1.3f) * arrowLength;
        arrow.Transform.LocalRotation = Rotation.Euler(0f, MathF.Atan2(swipe.X, swipe.Y) * 180f / MathF.PI, 0f);
        if (_shaft != null)
        {
            _shaft.LocalScale = new Vector3(1f, 1f, reach);
            _shaft.LocalPosition = new Vector3(0f, 0f, reach / 2f);
        }
        if (_head != null)
        {
            _head.LocalPosition = new Vector3(0f, 0f, reach);
        }
    }

    /// <summary>A flat arrow lying on the ground under <paramref name="parent"/>, hidden until aimed.</summary>
    public static SceneObject BuildArrow(SceneObject parent, Vector3 at, Color color)
    {
        var material = Material.CreateUnlit(color);
        var pivot = parent.AddChild("Aim arrow", at);
        Parts.Part(pivot, "Shaft", Primitives.Box(new Vector3(0.14f, 0.02f, 1f)), material);
        var head = Parts.Part(pivot, "Head", Primitives.Cone(0.2f, 0.45f, 12), material);
        // The cone's axis is its y; laid down it points along +z.
        head.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        pivot.Hide();
        return pivot;
    }
}

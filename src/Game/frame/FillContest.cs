using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;

namespace Trials.Game.Frame;

/// <summary>
/// The power-fill rule two challenges share: each new press raises a fill that sinks by itself
/// whenever the finger is up, while a marker wanders between <see cref="minFill"/> and
/// <see cref="maxFill"/>. The fill is "in the band" within <see cref="Band"/> of the marker, ends
/// included; the fill turns <see cref="green"/> there, <see cref="red"/> outside with the arrow
/// pointing the way back. A challenge derives it and adds what being in the band means.
/// </summary>
public abstract class FillContest : Component
{
    /// <summary>How far from the marker the fill may be and still count, both ends included.</summary>
    public const float Band = 0.15f;

    /// <summary>Fill lost per second while the finger is up.</summary>
    public const float SinkRate = 0.4f;

    /// <summary>
    /// Each press adds <see cref="speedTap"/> times this: one frame at the game's 100 frames a second,
    /// so a press is worth the same at every frame rate.
    /// </summary>
    public const float PressFrame = 0.01f;

    // The band's ends are written as decimals (0.15 from 0.25 is 0.4); float rounding must not push them out.
    private const float EdgeTolerance = 1e-5f;

    public static readonly Vector3 ArrowAbove = new(0f, 0f, -90f);
    public static readonly Vector3 ArrowBelow = new(0f, 180f, -90f);

    public Image? imgFit;
    public Slider? sliderFit;
    public Slider? targetImage;
    public RectTransform? arrow;
    public bool isPull;
    public bool isTap;
    public bool isEnd;
    public float speedTap;
    public float minFill;
    public float maxFill = 1f;
    public float changeSpeed = 1f;
    public float waitTime = 0.5f;
    public Color red = Color.Hex("#E63946");
    public Color green = Color.Hex("#43AA8B");

    private float _fill;
    private float _target;
    private Routine? _marker;

    /// <summary>The player's power, 0 to 1.</summary>
    public float Fill
    {
        get => _fill;
        set
        {
            _fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (imgFit != null)
            {
                imgFit.FillAmount = _fill;
            }
            if (sliderFit != null)
            {
                sliderFit.NormalizedValue = _fill;
            }
        }
    }

    /// <summary>Where the marker stands, 0 to 1.</summary>
    public float Target
    {
        get => _target;
        set
        {
            _target = Math.Clamp(value, 0f, 1f);
            if (targetImage != null)
            {
                targetImage.NormalizedValue = _target;
            }
        }
    }

    /// <summary>The fill's colour as the band check last set it.</summary>
    public Color FillColor { get; private set; }

    /// <summary>True when the fill is within <see cref="Band"/> of the marker, ends included.</summary>
    public bool InBand => IsInBand(_fill, _target);

    public static bool IsInBand(float fill, float target) => MathF.Abs(fill - target) <= Band + EdgeTolerance;

    protected static LevelManager? Manager => LevelManager.Instance;

    protected override void OnStart()
    {
        Fill = _fill;
        Target = _target;
        FillColor = imgFit?.Color ?? red;
    }

    /// <summary>
    /// One frame of the finger: a new press raises the fill and holds it, the release lets go; while
    /// the finger is up (the release frame too) the fill sinks. Returns true while the finger is held.
    /// </summary>
    protected bool ReadFinger()
    {
        if (!isTap)
        {
            return false;
        }
        var input = Manager?.PlayInput;
        if (input == null)
        {
            return false;
        }
        if (input.Tap)
        {
            isPull = true;
            Fill = _fill + (speedTap * PressFrame);
        }
        if (input.Release || !input.Hold)
        {
            isPull = false;
        }
        if (!isPull && _fill > 0f)
        {
            Fill = _fill - (SinkRate * World.Clock.DeltaTime);
        }
        return isPull;
    }

    /// <summary>Colours the fill and turns the arrow by where the fill stands against the marker; true in the band.</summary>
    public bool CheckBand()
    {
        if (InBand)
        {
            SetColor(green);
            return true;
        }
        SetColor(red);
        if (arrow != null)
        {
            arrow.Transform.LocalEulerAngles = _fill > _target ? ArrowAbove : ArrowBelow;
        }
        return false;
    }

    private void SetColor(Color c)
    {
        FillColor = c;
        if (imgFit != null)
        {
            imgFit.Color = c;
        }
    }

    /// <summary>True when the fill's colour is <paramref name="c"/>, within a squared distance of 1e-10.</summary>
    public bool FillColorIs(Color c)
    {
        var a = FillColor;
        var d = new Vector4(a.R - c.R, a.G - c.G, a.B - c.B, a.A - c.A);
        return d.LengthSquared() < 1e-10f;
    }

    /// <summary>Sets the marker wandering (again); a running wander is replaced.</summary>
    protected void StartMarker()
    {
        StopMarker();
        _marker = StartRoutine(RandomizeFillAmount());
    }

    protected void StopMarker()
    {
        if (_marker != null)
        {
            StopRoutine(_marker);
            _marker = null;
        }
    }

    /// <summary>Picks a target in the range, eases the marker there, rests, and picks again, for as long as it runs.</summary>
    public IEnumerator<Wait> RandomizeFillAmount()
    {
        while (true)
        {
            var goal = World.Random.Range(minFill, maxFill);
            while (MathF.Abs(_target - goal) >= 0.01f)
            {
                var step = changeSpeed * World.Clock.DeltaTime;
                Target = MathF.Abs(goal - _target) <= step ? goal : _target + (MathF.Sign(goal - _target) * step);
                yield return Wait.NextFrame;
            }
            yield return Wait.Seconds(waitTime);
        }
    }
}

using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;

namespace Trials.Game.Shell;

/// <summary>Moves and rescales one element on 16:9 portrait screens, where the default layout is too tall.</summary>
public sealed class UICheckScale : Component
{
    public float scaleValue = 1f;
    public RectTransform? pos;

    protected override void OnStart()
    {
        var aspect = (float)World.Screen.Width / World.Screen.Height;
        if (Approximately(aspect, 0.5625f))
        {
            if (pos != null && Object.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = pos.AnchoredPosition;
            }
            World.Log("This device has a 16:9 aspect ratio (e.g., 1080x1920).");
            Transform.LocalScale = new Vector3(scaleValue);
        }
        else
        {
            World.Log(string.Format(CultureInfo.InvariantCulture, "Current aspect ratio: {0:F2}", aspect));
        }
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

/// <summary>Picks whether the canvas follows the screen's width or height from the screen's proportions.</summary>
public sealed class CheckCamera : Component
{
    public SceneObject? mainCamera;
    public Canvas? can;

    protected override void OnStart() => CheckIphone();

    public void CheckIphone() => ScreenClass.Apply(can, World.Screen.Width, World.Screen.Height);
}

/// <summary>The same choice for a challenge's own canvas, measured on the scene's main camera.</summary>
public sealed class CheckCameraLevel : Component
{
    public Camera? mainCamera;
    public Canvas? can;

    protected override void OnStart()
    {
        mainCamera = Camera.Main;
        CheckIphone();
    }

    public void CheckIphone()
    {
        var size = mainCamera?.PixelSize ?? new Vector2(World.Screen.Width, World.Screen.Height);
        ScreenClass.Apply(can, size.X, size.Y);
    }
}

/// <summary>The screen classes: 0 and 1 for tall phones (match width), 2 for squarer screens (match height).</summary>
public static class ScreenClass
{
    public static int GetDeviceId(float width, float height)
    {
        var r = MathF.Max(width, height) / MathF.Max(1f, MathF.Min(width, height));
        if (r > 1.7f && r < 1.8f)
        {
            return 0;
        }
        if (r > 2.1f && r < 2.2f)
        {
            return 1;
        }
        if ((r > 1.3f && r < 1.5f) || r == 1.6f)
        {
            return 2;
        }
        return r < 1.3f ? 2 : 0;
    }

    public static void Apply(Canvas? can, float width, float height)
    {
        if (can != null)
        {
            can.MatchWidthOrHeight = GetDeviceId(width, height) == 2 ? 1f : 0f;
        }
    }
}

/// <summary>Spins a UI element about its z axis.</summary>
public sealed class RotationZ : Component
{
    public RectTransform? rectTransform;
    public float rotationSpeed = 100f;

    protected override void OnFrame()
    {
        if (rectTransform == null)
        {
            return;
        }
        var e = rectTransform.Transform.LocalEulerAngles;
        rectTransform.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + (rotationSpeed * World.Clock.DeltaTime));
    }
}

/// <summary>
/// Keeps an end screen's content clear of the bottom ad placements: the heading hangs under the
/// coin counter, the actions (payout, doubled claim, leave buttons) stand on the line the ads reach,
/// and the winning or losing scene shows in between. When the room above the ads is short (squarer
/// screens) the payout and the claim share a row; when even that leaves the figures no band, every
/// action stands in one row and the shrunken heading moves up beside the coin counter.
/// </summary>
public sealed class EndScreenLayout : Component
{
    public const float TopBar = 150f;
    public const float AdGap = 56f;
    public const float MinMiddle = 40f;

    /// <summary>Room the stacked column must leave for the figures; with less, payout and claim share a row.</summary>
    public const float StackedMiddle = 300f;

    /// <summary>The band the two-row layout must leave for the figures; with less, every action goes in one row.</summary>
    public const float CompactMiddle = 200f;
    public const float DesignWidth = 1080f;
    public const float HeaderHeight = 250f;
    public const float RibbonWidth = 760f;
    public const float RewardHeight = 110f;
    public const float ClaimHeight = 150f;
    public const float LeaveHeight = 150f;
    public const float StackGap = 28f;
    public const float LeaveGap = 48f;
    public const float RowReward = 380f;
    public const float RowClaim = 480f;
    public const float RowGap = 30f;
    public const float SideMargin = 24f;

    /// <summary>The coin counter's room at the top right, which a raised heading must clear.</summary>
    public const float CounterRoom = 300f;
    public const float RaisedTop = 28f;

    public RectTransform? header;
    public RectTransform? actions;
    public RectTransform? reward;
    public RectTransform? claim;
    public RectTransform? leave;

    /// <summary>True while the payout and the claim share a row.</summary>
    public bool Compact { get; private set; }

    /// <summary>True while every action stands in one row.</summary>
    public bool SingleRow { get; private set; }

    /// <summary>The open band between the heading and the actions, as fractions of the screen's height (bottom, top).</summary>
    public Vector2 OpenBand { get; private set; } = new(0.5f);

    public static float StackedHeight => RewardHeight + StackGap + ClaimHeight + LeaveGap + LeaveHeight;

    public static float CompactHeight => ClaimHeight + LeaveGap + LeaveHeight;

    protected override void OnShown() => Layout();

    protected override void OnLateFrame() => Layout();

    private void Layout()
    {
        if (header == null || actions == null || reward == null || claim == null || leave == null
            || Object.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var size = canvas.Size;
        var reach = AdMgr.Instance?.BottomPlacementsTop ?? 0f;
        var bottom = (reach * size.Y) + AdGap;
        var room = size.Y - TopBar - bottom;
        // The winner or the fallen figure needs a band of its own, or the payout sits over it.
        Compact = HeaderHeight + StackedHeight + StackedMiddle > room;
        var height = Compact ? CompactHeight : StackedHeight;
        var width = DesignWidth;
        var scale = MathF.Min(1f, MathF.Min(room / (HeaderHeight + height + MinMiddle), size.X / DesignWidth));
        SingleRow = Compact && room - ((HeaderHeight + height) * scale) < CompactMiddle;
        var span = ShownSpan(leave);
        var top = TopBar;
        if (SingleRow)
        {
            height = ClaimHeight;
            width = RowReward + RowGap + RowClaim + RowGap + (span.Y - span.X);
            scale = MathF.Min(1f, (size.X - (2f * SideMargin)) / width);
            // A heading shrunk enough to clear the coin counter goes up beside it.
            if ((size.X * 0.5f) + (RibbonWidth * 0.5f * scale) <= size.X - CounterRoom)
            {
                top = RaisedTop;
            }
            scale = MathF.Min(scale, (size.Y - top - bottom) / (HeaderHeight + height + MinMiddle));
        }
        scale = MathF.Max(scale, 0.1f);

        header.Place(Anchor.Top, new Vector2(0f, -top), new Vector2(DesignWidth, HeaderHeight));
        header.Transform.LocalScale = new Vector3(scale, scale, 1f);
        actions.Place(Anchor.Bottom, new Vector2(0f, bottom), new Vector2(width, height));
        actions.Transform.LocalScale = new Vector3(scale, scale, 1f);
        OpenBand = new Vector2(bottom + (height * scale), size.Y - top - (HeaderHeight * scale)) / size.Y;

        var row = LeaveHeight + LeaveGap;
        if (SingleRow)
        {
            var at = (width * 0.5f) - ((span.Y - span.X) * 0.5f);
            leave.Place(Anchor.Bottom, new Vector2(at - ((span.X + span.Y) * 0.5f), 0f), new Vector2(DesignWidth, LeaveHeight));
            reward.Place(Anchor.BottomLeft, new Vector2(0f, (ClaimHeight - RewardHeight) * 0.5f), new Vector2(RowReward, RewardHeight));
            claim.Place(Anchor.BottomLeft, new Vector2(RowReward + RowGap, 0f), new Vector2(RowClaim, ClaimHeight));
            return;
        }
        leave.Place(Anchor.Bottom, new Vector2(-(span.X + span.Y) * 0.5f, 0f), new Vector2(DesignWidth, LeaveHeight));
        if (Compact)
        {
            reward.Place(Anchor.BottomLeft, new Vector2(50f, row + ((ClaimHeight - RewardHeight) * 0.5f)), new Vector2(400f, RewardHeight));
            claim.Place(Anchor.BottomRight, new Vector2(-50f, row), new Vector2(540f, ClaimHeight));
        }
        else
        {
            claim.Place(Anchor.Bottom, new Vector2(0f, row), new Vector2(560f, ClaimHeight));
            reward.Place(Anchor.Bottom, new Vector2(0f, row + ClaimHeight + StackGap), new Vector2(420f, RewardHeight));
        }
    }

    // Which leave buttons show depends on the challenge, so rows are laid out by the shown ones' span (left, right).
    private static Vector2 ShownSpan(RectTransform row)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < row.Transform.ChildCount; i++)
        {
            var child = row.Transform.GetChild(i);
            if (child.Object.ActiveSelf && child.Object.GetComponent<RectTransform>() is { } r)
            {
                min = MathF.Min(min, r.AnchoredPosition.X - (r.SizeDelta.X * r.Pivot.X));
                max = MathF.Max(max, r.AnchoredPosition.X + (r.SizeDelta.X * (1f - r.Pivot.X)));
            }
        }
        return min <= max ? new Vector2(min, max) : Vector2.Zero;
    }
}

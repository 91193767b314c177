using Trials.Engine.Core;

namespace Trials.Platform.Notifications;

/// <summary>
/// A notification shown inside the running game: a card at the top of the screen with the title and
/// text, for a few real seconds or until tapped away. Holds what is to be drawn.
/// </summary>
public sealed class NotificationToast : Component
{
    public const float ShowSeconds = 4f;

    public string Title { get; private set; } = "";

    public string Text { get; private set; } = "";

    /// <summary>Top strip of the 1080 x 1920 reference canvas, origin bottom left.</summary>
    public Ads.AdRect Rect { get; } = new(40, 1920 - 40 - 220, 1000, 220);

    public float RemainingSeconds { get; private set; } = ShowSeconds;

    internal void Init(ScheduledNotification n)
    {
        Title = n.Title;
        Text = n.Text;
    }

    public void Dismiss() => World.Destroy(Object);

    protected override void OnFrame()
    {
        RemainingSeconds -= World.Clock.RealDeltaTime;
        if (RemainingSeconds <= 0)
        {
            Dismiss();
        }
    }
}

/// <summary>Polls the schedule once a real second and raises a toast for each notification shown.</summary>
internal sealed class NotificationTicker : IFrameSystem
{
    private readonly World _world;
    private readonly NotificationCenter _center;
    private double _nextPoll;

    public NotificationTicker(World world, NotificationCenter center)
    {
        _world = world;
        _center = center;
        center.Shown += Toast;
    }

    public void Advance(float dt)
    {
        if (_world.Clock.RealTimeAsDouble + 1e-9 < _nextPoll)
        {
            return;
        }
        _nextPoll = _world.Clock.RealTimeAsDouble + 1.0;
        _world.InvokeGuarded(null, "notifications", _center.Poll);
    }

    private void Toast(ScheduledNotification n)
    {
        var obj = _world.CreateObject("Notification: " + n.Title);
        obj.MarkPersistent();
        obj.AddComponent<NotificationToast>().Init(n);
    }
}

public static class NotificationCenterExtensions
{
    /// <summary>Lets the frame loop deliver the center's due notifications, with toasts, in this world.</summary>
    public static void AttachTo(this NotificationCenter center, World world) => world.AddSystem(new NotificationTicker(world, center));
}

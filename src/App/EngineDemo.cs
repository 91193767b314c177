using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Scheduling;

namespace Trials.App;

/// <summary>
/// Placeholder composition until the game's own scenes exist: one scene whose objects exercise the
/// clock, scheduled calls and routines, and report to the log.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "EngineDemo";

    public static void Compose(GameSetup setup)
    {
        setup.Scenes.Register(SceneName, scene =>
        {
            var root = scene.Add("Demo");
            root.AddComponent<Heartbeat>();
        });
        setup.BootScene = SceneName;
    }

    private sealed class Heartbeat : Component
    {
        private int _beats;

        protected override void OnStart()
        {
            Log("Engine demo started (placeholder until the game's scenes land).");
            ScheduleRepeating(nameof(Beat), 1f, 1f);
            StartRoutine(Countdown(3));
        }

        private void Beat() => _beats++;

        private IEnumerator<Wait> Countdown(int from)
        {
            for (var i = from; i > 0; i--)
            {
                Log(i.ToString(CultureInfo.InvariantCulture));
                yield return Wait.Seconds(1f);
            }
            Log("Go");
        }

        protected override void OnDestroy() =>
            Log(string.Create(CultureInfo.InvariantCulture, $"Engine demo ran {_beats} beats."));
    }
}

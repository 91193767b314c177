using Trials.Engine.Core;

namespace Trials.Game.Tests.Meta;

/// <summary>A local clock that reads whatever moment the test sets.</summary>
internal sealed class SetClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;
}

using Halvorn.Engine;

namespace Halvorn.Desktop;

/// <summary>
/// The clocks of a run with a fixed frame time: every frame advances exactly the same time, and the wall clock the
/// game reads (income cycles, timers, the battle clock) moves on with the frames from the moment the run started, so a
/// scripted run plays the same however fast the machine draws.
/// </summary>
public sealed class FixedStepClock : IFrameClock, ISystemClock
{
    private readonly DateTime _start;
    private long _frames;

    public FixedStepClock(float delta, DateTime startUtc)
    {
        Delta = delta;
        _start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    }

    public float Delta { get; }

    public DateTime UtcNow => _start + TimeSpan.FromSeconds(_frames * (double)Delta);

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local), DateTimeKind.Local);

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;

    public float NextDelta()
    {
        _frames++;
        return Delta;
    }
}

namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the level's clock service.</summary>
public static class ClockServiceAccess
{
    extension(Service)
    {
        public static TimestampService Timestamp => Service.Get<TimestampService>();
    }
}

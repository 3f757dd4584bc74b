namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the cloud-save service.</summary>
public static class CloudSaveServiceAccess
{
    extension(Service)
    {
        public static CloudSaveService CloudSave => Service.Get<CloudSaveService>();
    }
}

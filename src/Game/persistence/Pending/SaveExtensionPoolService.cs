namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The pools of save codec instances, an auxiliary level service kept in <see cref="Service.SaveExtensionPool"/>
/// (not registered; de-initialised by the locator's teardown). This stand-in has no codecs yet; the save subsystem
/// replaces it with the real service.
/// </summary>
public sealed class SaveExtensionPoolService : IService
{
    public void Init()
    {
    }

    /// <summary>Empties the codec pools and the entity records; nothing is pooled here yet.</summary>
    public void DeInit()
    {
    }
}

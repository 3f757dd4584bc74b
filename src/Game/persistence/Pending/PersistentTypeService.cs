namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The table of persistent component types, an auxiliary level service kept in <see cref="Service.PersistentType"/>
/// (not registered; de-initialised by the locator's teardown, which does nothing). The save subsystem replaces this
/// stand-in with the real service.
/// </summary>
public sealed class PersistentTypeService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }
}

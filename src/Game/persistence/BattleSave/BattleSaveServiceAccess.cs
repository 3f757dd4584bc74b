namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The battle save's two auxiliary services, which the level controller keeps beside the locator (not registered, not
/// initialised there); the locator's teardown de-initialises and forgets them.
/// </summary>
public static class BattleSaveServiceAccess
{
    extension(Service)
    {
        public static SaveExtensionPoolService? SaveExtensionPool
        {
            get => Service.GetAuxiliary<SaveExtensionPoolService>();
            set => Service.SetAuxiliary(value);
        }

        public static PersistentTypeService? PersistentType
        {
            get => Service.GetAuxiliary<PersistentTypeService>();
            set => Service.SetAuxiliary(value);
        }
    }
}

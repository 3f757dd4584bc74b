namespace Halvorn.Game;

/// <summary>
/// Registers every component type the game's templates may name. The program calls it at boot, before the first
/// scene; the content check and tests call it before loading templates. Calling it again does nothing.
/// </summary>
public static class GameTypes
{
    private static bool _registered;

    public static void RegisterAll()
    {
        if (_registered)
        {
            return;
        }

        // Each subsystem adds its registration call here as it lands.
        _registered = true;
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.Panel>();
        Client.Scripts.Tools.ObjectPool.Pool.RegisterComponentTypes();
        Client.Scripts.Korvath.LevelObjects.WorldComponents.Register();
    }
}

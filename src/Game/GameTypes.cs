/*
 * Fills the engine's process-wide registries with the game's component and animator behaviour
 * types through one guarded entry point. RegisterAll registers some types directly, hands others
 * to the registration methods of their own subsystems, and calls a private helper for the start-up
 * and interface types. GameEntry.Boot runs it before it installs the SDK and opens the first
 * scene. A single static flag is the only state held here.
 */
namespace Halvorn.Game;

/// <summary>
/// Registers every component type the game's templates may name. The program calls it at boot, before the first
/// scene; the content check and tests call it before loading templates. Calling it again does nothing.
/// </summary>
public static class GameTypes
{
    /// <summary>
    /// Static and never reset, so it covers the whole process: a second Runtime booted in the same
    /// process finds the types already registered and adds nothing.
    /// </summary>
    private static bool _registered;

    public static void RegisterAll()
    {
        // Set ahead of the registrations below, so a nested call made by one of them returns here
        // instead of registering everything twice.
        if (_registered)
        {
            return;
        }

        // Each subsystem adds its registration call here as it lands.
        _registered = true;
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.Panel>();
        Client.Scripts.Tools.ObjectPool.Pool.RegisterComponentTypes();
        // Goes to a separate registry from the components, under an explicit string name. Renaming
        // the class leaves that string as it is.
        Halvorn.Engine.AnimatorBehaviourRegistry.Register<Client.Scripts.Korvath.StateMachine.EmptyBehaviour>("EmptyBehaviour");
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Tools.GradientHeightAdjuster>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Tools.BuildingTemplateReplacer>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Tools.LevelTileReplacer>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Tools.SectorConnectorAttacher>();
        Client.Scripts.Korvath.LevelObjects.WorldComponents.Register();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.TouchInput.RaycastPriorityTarget>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.LevelObjects.Characters.Hero>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Animations.WarriorAnimationsListener>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Tutorial.TutorialFinger>();
        Client.Scripts.Korvath.LevelObjects.Rewards.FieldRewardTypes.Register();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Controllers.DefaultGameLevelController>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Controllers.SceneLinks>();
        RegisterStartUpAndInterface();
        // Runs whatever GameBootOptions.DevelopmentTools says: RegisterAll takes no options, and
        // Boot passes that switch on only after this returns.
        Client.Scripts.Korvath.DebugMenu.DebugMenuTypes.Register();
    }

    /// <summary>
    /// Has no guard of its own and relies on the flag checked in RegisterAll, its only caller.
    /// </summary>
    private static void RegisterStartUpAndInterface()
    {
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Loading.LoadingGame>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Loading.LoadingGameProgress>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Loading.LoadingGameSupportInfo>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Loading.SceneLoader>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Korvath.Localisation.LocaleComponent>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.PointerEventsTrigger>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.SceneObjectArray>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.AnimationMarkerTrigger>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.AdjustToSafeArea>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.ContentSizeFitterRefresher>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.WorldUIElement>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Tools.Audio.ButtonSound>();
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.FlyingRewardPoolItem>();
        // Registered with the interface types rather than through DebugMenuTypes, and likewise
        // without any condition.
        Halvorn.Engine.ComponentRegistry.Register<Client.Scripts.Ui.Controllers.IncomeDebugPanel>();
    }
}

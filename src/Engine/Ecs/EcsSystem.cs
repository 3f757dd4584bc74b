namespace Halvorn.Engine.Ecs;

/// <summary>Marker of everything an <see cref="EcsSystems"/> list holds. A system implements any of the step interfaces.</summary>
public interface IEcsSystem
{
}

/// <summary>Runs before any system's <see cref="IEcsInitSystem.Init"/>.</summary>
public interface IEcsPreInitSystem : IEcsSystem
{
    void PreInit(EcsSystems systems);
}

/// <summary>Runs once when the list is initialised, after every pre-initialisation step.</summary>
public interface IEcsInitSystem : IEcsSystem
{
    void Init(EcsSystems systems);
}

/// <summary>Runs once per <see cref="EcsSystems.Run"/>, in list order.</summary>
public interface IEcsRunSystem : IEcsSystem
{
    void Run(EcsSystems systems);
}

/// <summary>Runs when the list is destroyed, in reverse list order.</summary>
public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy(EcsSystems systems);
}

/// <summary>Runs after every destroy step, in reverse list order.</summary>
public interface IEcsPostDestroySystem : IEcsSystem
{
    void PostDestroy(EcsSystems systems);
}

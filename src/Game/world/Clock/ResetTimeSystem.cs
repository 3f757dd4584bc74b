using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Settles the battle clock at the end of every frame (the last system): ends the offline state once the simulation
/// clock has reached the device time, drops a stop nobody asked to move, removes last frame's time-skip end marker
/// and counts the running time skip down, putting the marker on the static entity when the skip ends.
/// </summary>
public sealed class ResetTimeSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsPool<TimeskipResetComponent> _timeskipResetPool = null!;
    private EcsPool<StaticComponent> _staticPool = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _timeskipResetPool = _world.GetPool<TimeskipResetComponent>();
        _staticPool = _world.GetPool<StaticComponent>();
        _timestamp = TimestampService.Resolve(nameof(ResetTimeSystem));
    }

    public void Run(EcsSystems systems)
    {
        TimeData clock = Data.Battle.Time;
        ResetOffline(clock);
        ResetNextImportantUpdate(clock);
        RestTimeskipComponent();
        ResetTimeskip(clock);
    }

    private static void ResetOffline(TimeData clock)
    {
        if (clock.IsOffline && clock.CurrSimulationTimestamp >= clock.StartFrameTimestamp)
        {
            clock.IsOffline = false;
        }
    }

    private static void ResetNextImportantUpdate(TimeData clock)
    {
        if (clock.NextImportantUpdateTimestamp == clock.CurrGameTimestamp)
        {
            clock.NextImportantUpdateTimestamp = DateTime.MaxValue;
        }
    }

    private void RestTimeskipComponent()
    {
        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (IsStaticEntity(staticEntity))
        {
            _timeskipResetPool.Del(staticEntity);
        }
    }

    private void ResetTimeskip(TimeData clock)
    {
        if (clock.Timeskip <= TimeSpan.Zero)
        {
            return;
        }

        clock.Timeskip -= _timestamp.GetGameDeltaTime();
        if (clock.Timeskip > TimeSpan.Zero)
        {
            return;
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (IsStaticEntity(staticEntity))
        {
            _timeskipResetPool.GetOrAdd(staticEntity).Duration = clock.StartTimeskip;
        }
        else
        {
            ErrorLog.Write("ResetTimeSystem.ResetTimeskip: the battle has no static entity; the end of the time skip is not marked");
        }

        clock.Timeskip = TimeSpan.Zero;
        clock.StartTimeskip = TimeSpan.Zero;
        clock.LastGameTimestamp = clock.StartFrameTimestamp;
        clock.CurrGameTimestamp = clock.StartFrameTimestamp;
    }

    private bool IsStaticEntity(int entity) => _world.IsEntityAlive(entity) && _staticPool.Has(entity);
}

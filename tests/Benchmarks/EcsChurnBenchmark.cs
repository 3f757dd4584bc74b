/*
 * Measures two ways of carrying data that lives for one frame, with a separate world and system
 * list for each so that neither's filters burden the other. In both lists three systems take
 * turns: one produces, one reads, one removes. The removing step leaves the world without markers
 * or events, so a benchmark call can be repeated and meets the same number of entities as the one
 * before. Setup builds and warms both lists, and Cleanup tears them down.
 */
using BenchmarkDotNet.Attributes;
using Halvorn.Engine.Ecs;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of one-frame data on 1,000 entities: <see cref="Marker"/> adds a marker to every entity, a reader walks
/// the marked ones and the clean-up removes the markers; <see cref="EventEntities"/> creates 1,000 event entities and
/// the clean-up deletes them (their ids come back in the next frame). Budget: 0.1 ms, 0 B.
/// </summary>
[MemoryDiagnoser]
public class EcsChurnBenchmark
{
    /// <summary>
    /// Shared by the marker setup and RaiseEventsSystem, so both benchmarks handle the same number
    /// of entities per frame.
    /// </summary>
    private const int Entities = 1_000;

    private EcsWorld _markerWorld = null!;
    private EcsSystems _markerSystems = null!;
    private EcsWorld _eventWorld = null!;
    private EcsSystems _eventSystems = null!;

    [GlobalSetup]
    public void Setup()
    {
        _markerWorld = new EcsWorld();
        EcsPool<BenchPosition> positions = _markerWorld.GetPool<BenchPosition>();
        for (int i = 0; i < Entities; i++)
        {
            positions.Add(_markerWorld.NewEntity()).X = i;
        }

        // Adding order matters: marking has to precede reading, and the clean-up has to come last,
        // or the reader would find no marks.
        _markerSystems = new EcsSystems(_markerWorld)
            .Add(new MarkSystem())
            .Add(new ReadMarkedSystem())
            .Add(new CleanupMarkersSystem());
        _markerSystems.Init();

        _eventWorld = new EcsWorld();
        _eventSystems = new EcsSystems(_eventWorld)
            .Add(new RaiseEventsSystem())
            .Add(new ReadEventsSystem())
            .Add(new CleanupEventsSystem());
        _eventSystems.Init();

        // Three unmeasured frames let pools and filters reach their working size and let deleted
        // event ids be reused before measuring starts.
        for (int i = 0; i < 3; i++)
        {
            _markerSystems.Run();
            _eventSystems.Run();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _markerSystems.Destroy();
        _markerWorld.Destroy();
        _eventSystems.Destroy();
        _eventWorld.Destroy();
    }

    [Benchmark]
    public void Marker() => _markerSystems.Run();

    [Benchmark]
    public void EventEntities() => _eventSystems.Run();

    private sealed class MarkSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _filter = null!;
        private EcsPool<BenchMarker> _markers = null!;

        public void Init(EcsSystems systems)
        {
            // Excluding the marker means an entity drops out once marked, so Add is not called
            // twice on it even if a clean-up were left out.
            _filter = systems.GetWorld().Filter<BenchPosition>().Exc<BenchMarker>().End();
            _markers = systems.GetWorld().GetPool<BenchMarker>();
        }

        public void Run(EcsSystems systems)
        {
            foreach (int e in _filter)
            {
                _markers.Add(e);
            }
        }
    }

    private sealed class ReadMarkedSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _filter = null!;
        private EcsPool<BenchPosition> _positions = null!;

        public void Init(EcsSystems systems)
        {
            _filter = systems.GetWorld().Filter<BenchPosition>().Inc<BenchMarker>().End();
            _positions = systems.GetWorld().GetPool<BenchPosition>();
        }

        public void Run(EcsSystems systems)
        {
            foreach (int e in _filter)
            {
                // Y rises by one per frame and is not reset, so the three warm-up frames alone add
                // 3.
                _positions.Get(e).Y++;
            }
        }
    }

    private sealed class CleanupMarkersSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _filter = null!;
        private EcsPool<BenchMarker> _markers = null!;

        public void Init(EcsSystems systems)
        {
            _filter = systems.GetWorld().Filter<BenchMarker>().End();
            _markers = systems.GetWorld().GetPool<BenchMarker>();
        }

        public void Run(EcsSystems systems)
        {
            foreach (int e in _filter)
            {
                // Takes the entity out of the filter being walked and back into MarkSystem's,
                // ready for the next frame.
                _markers.Del(e);
            }
        }
    }

    private sealed class RaiseEventsSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsWorld _world = null!;
        private EcsPool<BenchEvent> _events = null!;

        public void Init(EcsSystems systems)
        {
            _world = systems.GetWorld();
            _events = _world.GetPool<BenchEvent>();
        }

        public void Run(EcsSystems systems)
        {
            for (int i = 0; i < Entities; i++)
            {
                // Source runs from 0 to 999, which gives the reader a known total.
                _events.Add(_world.NewEntity()).Source = i;
            }
        }
    }

    private sealed class ReadEventsSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _filter = null!;
        private EcsPool<BenchEvent> _events = null!;

        /// <summary>
        /// Total of the last run: 0 + 1 + … + 999 = 499,500 while exactly one frame's events are
        /// alive.
        /// </summary>
        public int Sum { get; private set; }

        public void Init(EcsSystems systems)
        {
            _filter = systems.GetWorld().Filter<BenchEvent>().End();
            _events = systems.GetWorld().GetPool<BenchEvent>();
        }

        public void Run(EcsSystems systems)
        {
            int sum = 0;
            foreach (int e in _filter)
            {
                sum += _events.Get(e).Source;
            }

            Sum = sum;
        }
    }

    private sealed class CleanupEventsSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsWorld _world = null!;
        private EcsFilter _filter = null!;

        public void Init(EcsSystems systems)
        {
            _world = systems.GetWorld();
            _filter = _world.Filter<BenchEvent>().End();
        }

        public void Run(EcsSystems systems)
        {
            foreach (int e in _filter)
            {
                // Deletes the whole entity, not just the component, so its id can return next
                // frame; left alive, events would pile up and the second frame would read 2,000.
                _world.DelEntity(e);
            }
        }
    }
}

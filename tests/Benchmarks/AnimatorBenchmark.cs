/*
 * Measures the animator system's step under a steady mix of looping and interrupted states. Setup
 * parses one controller, shares it among 300 scene objects and runs the benchmark method itself as
 * warm-up, so the trigger cursor carries over into the measured calls. Each call sets ten triggers
 * first, then advances the system by 1/60 s.
 */
using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>One animation step with 300 playing animators: a looping state with a scale track and two events, a
/// hit state reached by a trigger and left by its exit time; ten animators get the trigger every step.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    /// <summary>
    /// Track paths and event functions are matched by name, so "Content" and "OnStep" must agree
    /// with the child object and listener method created in Setup. Nothing here sets AttackState;
    /// only Hit is driven.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "Hit", "type": "Trigger" }, { "name": "AttackState", "type": "Int" } ],
          "layers": [ { "defaultState": "Idle",
            "states": [
              { "name": "Idle", "length": 1.0, "loop": true,
                "tracks": [ { "path": "Content", "property": "localScale", "keys": [[0, [1, 1, 1]], [0.5, [1.1, 0.9, 1]], [1, [1, 1, 1]]] } ],
                "events": [ { "time": 0.25, "function": "OnStep", "int": 1 }, { "time": 0.75, "function": "OnStep", "int": 2 } ] },
              { "name": "Attack", "length": 0.5, "loop": true },
              { "name": "HitReact", "length": 0.3,
                "tracks": [ { "path": "Content", "property": "localPosition", "keys": [[0, [0, 0, 0]], [0.15, [0, 0.2, 0]], [0.3, [0, 0, 0]]] } ] } ],
            "transitions": [
              { "from": "Any", "to": "HitReact", "conditions": [ { "param": "Hit", "mode": "If" } ] },
              { "from": "Idle", "to": "Attack", "conditions": [ { "param": "AttackState", "mode": "Greater", "threshold": 0 } ] },
              { "from": "Attack", "to": "Idle", "conditions": [ { "param": "AttackState", "mode": "Equals", "threshold": 0 } ], "exitTime": 1 },
              { "from": "HitReact", "to": "Idle", "exitTime": 1 } ] } ] }
        """;

    private static readonly int HitId = Animator.StringToHash("Hit");

    private TestRuntime _runtime = null!;
    private AnimatorSystem _system = null!;
    private Animator[] _animators = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _system = _runtime.Runtime.Animators;
        AnimatorController controller = AnimatorController.Parse(Controller, "bench") ?? throw new InvalidOperationException("controller");
        _animators = new Animator[300];
        for (int i = 0; i < _animators.Length; i++)
        {
            var obj = new SceneObject("unit" + i);
            // The child both tracks animate; its name has to equal their path.
            _ = new SceneObject("Content", null, obj.Transform);
            obj.AddComponent<StepListener>();
            Animator a = obj.AddComponent<Animator>();
            a.RuntimeController = controller;
            // Ten speeds from 0.8 to 1.25 spread the animators' phases, so their loops and events
            // don't all fall on the same step.
            a.Speed = 0.8f + (i % 10) * 0.05f;
            _animators[i] = a;
        }

        // 240 steps are four seconds of animation and 2,400 triggers, eight per animator.
        for (int i = 0; i < 240; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < 10; i++)
        {
            _animators[_next].SetTrigger(HitId);
            // 7 and 300 share no factor, so the cursor visits all 300 animators before repeating:
            // each is triggered once in 30 steps, or half a second.
            _next = (_next + 7) % _animators.Length;
        }

        _system.Step(1f / 60f, 1f / 60f);
    }

    public sealed class StepListener : Behaviour
    {
        public int Steps;

        public void OnStep(int n) => Steps += n;
    }
}

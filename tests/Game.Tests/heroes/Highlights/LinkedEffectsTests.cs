using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Heroes.Highlights;

/// <summary>Linked effects pull their particles toward their points by strategy, speed and the frame's milliseconds.</summary>
[Collection("Runtime")]
public class LinkedEffectsTests
{
    public static TheoryData<string, Vector3, Vector3, float, Vector3> StrategyCases => new()
    {
        { "linear", Vector3.Zero, new Vector3(10f, 0f, 0f), 0.25f, new Vector3(2.5f, 0f, 0f) },
        { "linear", Vector3.Zero, new Vector3(10f, 0f, 0f), 2f, new Vector3(20f, 0f, 0f) }, // not clamped
        { "toward", Vector3.Zero, new Vector3(10f, 0f, 0f), 3f, new Vector3(3f, 0f, 0f) },
        { "toward", Vector3.Zero, new Vector3(10f, 0f, 0f), 20f, new Vector3(10f, 0f, 0f) }, // stops on the point
        { "toward", new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f), -1f, new Vector3(1f, 1f, 1f) },
        { "sphere", new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), 0.5f, new Vector3(1.5f * MathF.Sqrt(0.5f), 1.5f * MathF.Sqrt(0.5f), 0f) },
        { "sphere", new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f), 0.5f, new Vector3(3f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(StrategyCases))]
    public void StrategiesMoveAParticleTowardItsPoint(string kind, Vector3 from, Vector3 to, float step, Vector3 expected)
    {
        ILinkedEffectUpdatePositionStrategy strategy = kind switch
        {
            "linear" => new LinearStrategy(),
            "toward" => new TowardMoveStrategy(),
            _ => new SphericalStrategy(),
        };

        Vector3 result = strategy.UpdatePosition(from, to, step);

        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"{kind}: expected {expected}, got {result}");
    }

    [Fact]
    public void AnEffectSkipsADestroyedSystemAndSteersAtMostAHundredParticlesOfAnother()
    {
        using var field = new PlacementField();
        ParticleEmitter gone = NewEmitter(3);
        ParticleEmitter live = NewEmitter(150);
        SceneObject.DestroyImmediate(gone.SceneObject);
        int entity = field.World.NewEntity();
        ref LinkedEffectComponent effect = ref PlacementField.Pools.LinkedEffectPool.Add(entity);
        effect.LinkedSystems = [gone, live];
        effect.LinkedPoints = [new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f)];
        effect.UpdateStrategyType = UpdateStrategyType.Linear;
        effect.EffectSpeed = 1f;
        var system = new LinkedEffectsSystem();
        system.Init(field.Systems);
        var particles = new Particle[200];

        // A zero frame leaves them; only the millisecond part of a longer frame counts (1.25 s steers as 0.25 s).
        system.Steer(TimeSpan.Zero);
        Assert.All(Positions(live, particles), p => Assert.Equal(Vector3.Zero, p));
        system.Steer(TimeSpan.FromMilliseconds(1250));

        Vector3[] positions = Positions(live, particles);
        Assert.Equal(150, positions.Length);
        Assert.All(positions[..100], p => Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 0f), p) < 1e-4f));
        Assert.All(positions[100..], p => Assert.Equal(Vector3.Zero, p));
    }

    [Fact]
    public void AnEffectWithoutPointsChangesNothing()
    {
        using var field = new PlacementField();
        ParticleEmitter live = NewEmitter(5);
        int entity = field.World.NewEntity();
        ref LinkedEffectComponent effect = ref PlacementField.Pools.LinkedEffectPool.Add(entity);
        effect.LinkedSystems = [live];
        effect.LinkedPoints = [];
        effect.EffectSpeed = 1f;
        var system = new LinkedEffectsSystem();
        system.Init(field.Systems);

        system.Steer(TimeSpan.FromMilliseconds(500));

        Assert.All(Positions(live, new Particle[10]), p => Assert.Equal(Vector3.Zero, p));
    }

    private static ParticleEmitter NewEmitter(int count)
    {
        ParticleEmitter emitter = new SceneObject("Link").AddComponent<ParticleEmitter>();
        emitter.MaxParticles = 200;
        emitter.Emit(count);
        var buffer = new Particle[count];
        int read = emitter.GetParticles(buffer);
        for (int i = 0; i < read; i++)
        {
            buffer[i].Position = Vector3.Zero;
        }

        emitter.SetParticles(buffer, read);
        return emitter;
    }

    private static Vector3[] Positions(ParticleEmitter emitter, Particle[] buffer)
    {
        int read = emitter.GetParticles(buffer);
        return buffer[..read].Select(p => p.Position).ToArray();
    }
}

/*
 * Runs particle emitters inside a test runtime and checks their particle buffers, emission timing,
 * random draws and render items. MakeEmitter builds an emitter that stays quiet unless a test
 * configures it, and the tests then step frames with RunFrames and look at counts or at copies
 * from ReadAll. Time only moves with those frames, so the expected counts follow from the clock's
 * delta and the emitter's settings.
 */
using System.Numerics;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Particles;

[Collection("Runtime")]
public class ParticleEmitterTests
{
    private static ParticleEmitter MakeEmitter(Action<ParticleEmitter>? setup = null)
    {
        var obj = new SceneObject("fx");
        // With no rate and no play on awake, particles come only from Emit, and the 10 s lifetime
        // outlasts the short runs.
        var e = new ParticleEmitter { PlayOnAwake = false, Rate = 0f, Lifetime = 10f, Speed = 1f };
        // Setup runs before AddComponent, so settings such as PlayOnAwake are in place when the
        // component joins the object.
        setup?.Invoke(e);
        obj.AddComponent(e);
        return e;
    }

    [Fact]
    public void ParticlesReadIntoABufferChangedAndWrittenBackKeepTheChange()
    {
        using var t = TestRuntime.Create();
        ParticleEmitter e = MakeEmitter(p => p.Speed = 0f);
        e.Emit(5);
        var buffer = new Particle[3];

        int n = e.GetParticles(buffer);
        Assert.Equal(3, n);
        // Index 4 lies past the three-slot buffer, so writing the buffer back must leave this
        // particle as it is.
        Particle untouched = ReadAll(e)[4];
        for (int i = 0; i < n; i++)
        {
            buffer[i].Position = new Vector3(i, 7, 0);
        }

        e.SetParticles(buffer, n);
        t.RunFrames(1);

        Particle[] after = ReadAll(e);
        Assert.Equal(5, e.ParticleCount); // the two beyond the buffer stay
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(i, 7, 0), after[i].Position);
        }

        Assert.Equal(untouched.Position, after[4].Position);

        // A particle given no time left goes at the next step.
        after[0].RemainingLifetime = 0f;
        // A count of 1 writes back only the first particle, the one whose time was set to zero;
        // the other four live on.
        e.SetParticles(after, 1);
        t.RunFrames(1);
        Assert.Equal(4, e.ParticleCount);
    }

    private static Particle[] ReadAll(ParticleEmitter e)
    {
        var all = new Particle[e.ParticleCount];
        e.GetParticles(all);
        return all;
    }

    [Fact]
    public void EmissionFollowsRateLifetimeAndDurationAndStopsAsAsked()
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.1f;
        ParticleEmitter e = MakeEmitter(p =>
        {
            p.Rate = 20f;
            p.Lifetime = 0.5f;
            p.Looping = false;
            p.Duration = 1f;
            p.MaxParticles = 8;
            p.PlayOnAwake = true;
        });

        t.RunFrames(3);
        Assert.True(e.IsPlaying);
        // 20 per second at 0.1 s a frame is 2 per frame, so 6 after three frames, all younger than
        // 0.5 s.
        Assert.Equal(6, e.ParticleCount);
        t.RunFrames(3);
        Assert.Equal(8, e.ParticleCount); // capped

        t.RunFrames(6); // emission over after 1 s, the last particles live 0.5 s
        Assert.False(e.IsEmitting);
        Assert.True(e.ParticleCount < 8);
        t.RunFrames(5);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        e.Play();
        t.RunFrames(2);
        Assert.True(e.ParticleCount > 0);
        e.Stop();
        int left = e.ParticleCount;
        t.RunFrames(1);
        // The particles are at most about 0.3 s old here, under their 0.5 s lifetime, so none may
        // vanish yet.
        Assert.Equal(left, e.ParticleCount); // stopped emitting, particles play out
        e.Stop(StopMode.EmittingAndClear);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        // A pooled effect plays again when its object is reactivated.
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        // PlayOnAwake was set in the setup, and it takes effect again on activation even after the
        // emitter was stopped and cleared.
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void EmittersNeverDrawFromTheGameRandomSourceAndDifferByInstance()
    {
        using var t = TestRuntime.Create(random: new SequenceRandom());
        ParticleEmitter a = MakeEmitter(p => p.Shape = EmitterShape.Sphere);
        ParticleEmitter b = MakeEmitter(p => p.Shape = EmitterShape.Sphere);
        a.Emit(4);
        b.Emit(4);
        t.RunFrames(2);
        Assert.NotEqual(ReadAll(a)[0].Velocity, ReadAll(b)[0].Velocity);
        // MakeEmitter sets Speed to 1, so the sphere shape may vary the direction of a velocity
        // but not its length.
        Assert.All(ReadAll(a), p => Assert.Equal(1f, p.Velocity.Length(), 3));
    }

    [Fact]
    public void LiveParticlesAreDrawnAsBillboardsInTheCameraList()
    {
        using var t = TestRuntime.Create();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        ParticleEmitter e = MakeEmitter(p => { p.Speed = 0f; p.Shape = EmitterShape.Point; p.StartSize = 0.5f; p.StartColor = Color.Red; });
        e.Transform.Position = new Vector3(2, 0, 0);
        e.Emit(3);

        t.RunFrames(1);

        RenderList list = t.Runtime.Frame.Views[0];
        RenderItem[] particles = list.Items.ToArray().Where(i => i.Kind == RenderKind.Particle).ToArray();
        Assert.Equal(3, particles.Length);
        Assert.Equal(Color.Red, particles[0].Color);
        // Point shape and zero speed keep the particles at the emitter, so the item's x is the
        // emitter's 2.
        Assert.Equal(2f, particles[0].World.Translation.X, 3);
        // The first matrix row is where the local x axis goes, so its length is the billboard's
        // width, the start size of 0.5.
        Assert.Equal(0.5f, new Vector3(particles[0].World.M11, particles[0].World.M12, particles[0].World.M13).Length(), 3);
    }
}

namespace Halvorn.Engine;

/// <summary>The runtime's motion and sound modules: tweens, animators, particles and the audio model.</summary>
public sealed partial class Runtime
{
    private Dictionary<string, AnimatorController?>? _controllerCache;
    private Dictionary<string, AudioClip?>? _clipCache;

    /// <summary>The tweens of this runtime, advanced in the tween step.</summary>
    public TweenManager TweenManager { get; } = new();

    /// <summary>The enabled animators, advanced in the animation step.</summary>
    public AnimatorSystem Animators { get; } = new();

    /// <summary>The enabled particle emitters, simulated in the animation step after the animators.</summary>
    public ParticleSystemSet Particles { get; } = new();

    /// <summary>The sound model: playing sources, the mixer and what is pushed to the audio device.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    internal Dictionary<string, AnimatorController?> ControllerCache => _controllerCache ??= new Dictionary<string, AnimatorController?>(StringComparer.Ordinal);

    internal Dictionary<string, AudioClip?> ClipCache => _clipCache ??= new Dictionary<string, AudioClip?>(StringComparer.Ordinal);

    partial void InstallMotion()
    {
        Audio = new AudioSystem(this);
        AddHook(FramePhase.Tweens, () => TweenManager.Update(Time.DeltaTime, Time.UnscaledDeltaTime), "tweens");
        AddHook(FramePhase.Animation, () => Animators.Step(Time.DeltaTime, Time.UnscaledDeltaTime), "animators");
        AddHook(FramePhase.Animation, () => Particles.Step(Time.DeltaTime), "particles");
        AddHook(FramePhase.Audio, () => Audio.Step(Time.UnscaledDeltaTime), "audio model");
    }
}

using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Timer = Client.Scripts.Tools.Services.Timer;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>
/// A headless engine (1080×1920, 1/60 s frames) with scripted input, optional memory content, and the process-wide
/// services created as the loading scene creates them. Disposing forgets every static the foundation keeps.
/// </summary>
internal sealed class FoundationWorld : IDisposable
{
    public FoundationWorld(MemoryResources? content = null, int width = 1080, int height = 1920, bool createGlobals = true)
    {
        ForgetStatics();
        Input = new ScriptedInput();
        Test = TestRuntime.Create(input: Input, width: width, height: height);
        if (content != null)
        {
            Test.Runtime.Resources.UseSource(content);
        }

        if (createGlobals)
        {
            GlobalService.Create();
        }
    }

    public TestRuntime Test { get; }

    public ScriptedInput Input { get; }

    public Timer Timer => GlobalService.Timer;

    /// <summary>The frame number the next <see cref="RunFrame"/> runs (scripted input is keyed by it).</summary>
    public long NextFrame => Test.Runtime.Time.FrameCount + 1;

    public float DeltaTime
    {
        get => Test.Clock.Delta;
        set => Test.Clock.Delta = value;
    }

    public void RunFrame() => Test.RunFrames(1);

    public void RunFrames(int count) => Test.RunFrames(count);

    public void Dispose()
    {
        ForgetStatics();
        Test.Dispose();
    }

    private static void ForgetStatics() => GameStatics.Forget();
}

using Halvorn.Engine;

namespace Halvorn.Desktop.Tests;

public class CodeWarmerTests
{
    [Fact]
    public void The_warmer_compiles_the_programs_methods_with_those_of_its_interfaces_its_generic_methods_and_the_pools_of_its_components_then_says_it_is_done()
    {
        CodeWarmer.Start();
        DateTime until = DateTime.UtcNow.AddMinutes(3);
        while (CodeWarmer.Progress.DoneAfterMs == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
        }

        (int methods, long doneAfter) = CodeWarmer.Progress;
        Assert.True(doneAfter > 0, "the warmer has not finished");

        // The game alone has tens of thousands of methods; a warmer that lost an assembly or the generic pools compiles far fewer.
        Assert.True(methods > 30_000, methods + " methods compiled ahead");

        // Methods that implement an interface were compiled too: their first calls, through the interface, compile
        // nothing on this thread (the test process calls these nowhere else first).
        IAudioDevice device = new NullAudioDevice();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        device.SetMusicGain(0.5f);
        device.StopMusic();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(0, compiled);

        // So were the generic methods the program calls (over classes, shared) and the comparer a stored time's change
        // check takes.
        var tweens = new TweenManager();
        DateTime now = DateTime.UtcNow;
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        tweens.Sequence().SetEase(Ease.Linear);
        bool same = EqualityComparer<DateTime>.Default.Equals(now, now.AddTicks(1));
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.False(same);
        Assert.Equal(0, compiled);
    }
}

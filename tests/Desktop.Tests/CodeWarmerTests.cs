namespace Halvorn.Desktop.Tests;

public class CodeWarmerTests
{
    [Fact]
    public void The_warmer_compiles_the_programs_methods_and_the_pools_of_its_components_then_says_it_is_done()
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
    }
}

namespace Halvorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("Halvorn: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        InputScript? script = null;
        if (options.InputScript != null)
        {
            // A script is checked whole before anything runs, so a mistake never leaves a half-replayed game.
            script = InputScript.Load(options.InputScript, out string? scriptError);
            if (script == null)
            {
                Console.Error.WriteLine("Halvorn: input script " + options.InputScript + ": " + scriptError);
                return 2;
            }
        }

#if !FENWOLD_DEVELOPMENT
        // The player's build ships the game's own assemblies without precompiled code (see the project file).
        CodeWarmer.Start();
#endif
        try
        {
            using var host = new GameHost(options, script);
            return host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Halvorn: fatal: " + e);
            return 1;
        }
    }
}

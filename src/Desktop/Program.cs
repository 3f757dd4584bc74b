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

        try
        {
            using var host = new GameHost(options);
            return host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Halvorn: fatal: " + e);
            return 1;
        }
    }
}

using System.Diagnostics;

namespace Halvorn.Tests.Support;

/// <summary>
/// A virtual X display of one game run: an Xvfb server that picks a free display number itself (it writes the number
/// once it accepts connections), so any number of runs, in this test process or in others, can start side by side
/// without racing for a number. Disposing stops the server.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _server;

    private XvfbDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display name for DISPLAY, for example ":103".</summary>
    public string Name { get; }

    public static XvfbDisplay Start(string xvfb)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        var server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        Task<string> errors = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            string why = errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : string.Empty;
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within " + StartTimeout + ": " + why);
        }

        return new XvfbDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}

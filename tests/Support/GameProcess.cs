using System.Diagnostics;
using System.Reflection;

namespace Halvorn.Tests.Support;

/// <summary>
/// Runs the built game program in a child process, under a display of its own when there is none (a fresh Xvfb
/// server per run), so window tests can run side by side.
/// </summary>
public static class GameProcess
{
    public static string RepositoryRoot
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Halvorn.slnx")))
            {
                dir = Path.GetDirectoryName(dir);
            }

            return dir ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ProgramPath
    {
        get
        {
            string configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            return Path.Combine(RepositoryRoot, "src", "Desktop", "bin", configuration, "net10.0", "Halvorn.dll");
        }
    }

    /// <summary>The Release build of the program: the player's program, without the development tools.</summary>
    public static string ReleaseProgramPath => Path.Combine(RepositoryRoot, "src", "Desktop", "bin", "Release", "net10.0", "Halvorn.dll");

    private static readonly object _releaseBuildLock = new();
    private static string? _releaseBuildOutput;

    /// <summary>
    /// Builds the Release program once per test run (an up-to-date build takes seconds) and returns its path; throws
    /// with the build's output when it fails. Test projects run side by side, so a build waits for one another
    /// process has started.
    /// </summary>
    public static string BuildReleaseProgram()
    {
        lock (_releaseBuildLock)
        {
            if (_releaseBuildOutput == null)
            {
                using FileStream buildLock = TakeReleaseBuildLock();
                var psi = new ProcessStartInfo("dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                    WorkingDirectory = RepositoryRoot,
                };
                foreach (string a in new[] { "build", "-c", "Release", "src/Desktop/Halvorn.Desktop.csproj", "--nologo", "-v", "quiet" })
                {
                    psi.ArgumentList.Add(a);
                }

                using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet build");
                Task<string> stdout = process.StandardOutput.ReadToEndAsync();
                Task<string> stderr = process.StandardError.ReadToEndAsync();
                if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException("the Release build did not finish within 10 minutes");
                }

                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    throw new InvalidOperationException("the Release build failed:\n" + stdout.Result + stderr.Result);
                }

                _releaseBuildOutput = stdout.Result;
            }

            return ReleaseProgramPath;
        }
    }

    // A file only one process at a time holds open, beside the build's intermediate files.
    private static FileStream TakeReleaseBuildLock()
    {
        string folder = Path.Combine(RepositoryRoot, "src", "Desktop", "obj");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "release-build.lock");
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>True when the tests run against the development (Debug) build of the program.</summary>
    public static bool IsDevelopmentBuild =>
        (typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug") == "Debug";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The Xvfb server program on the PATH, or null.</summary>
    public static string? Xvfb => FindOnPath("Xvfb");

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>True when a window can be opened here (a display, or Xvfb to make one).</summary>
    public static bool CanOpenWindow => OperatingSystem.IsLinux() ? HasDisplay || Xvfb != null : true;

    public sealed record Result(int ExitCode, string Output)
    {
        /// <summary>The logged error and exception lines of the run.</summary>
        public string[] ErrorLines => Output.Split('\n')
            .Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("EXCEPTION", StringComparison.Ordinal))
            .ToArray();
    }

    /// <summary>Runs the program with the arguments; a window run gets a display of its own when there is none.</summary>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout) => Run(args, window, timeout, ProgramPath, null);

    /// <summary>
    /// Runs the program headless and kills it (SIGKILL, by its process id) as soon as it writes a line that
    /// <paramref name="killAt"/> accepts, as a crash or a power cut would stop it there. The result's exit code is -1
    /// when the program was killed, its own code when it ended before that line.
    /// </summary>
    public static Result RunAndKill(IEnumerable<string> args, Func<string, bool> killAt, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(killAt);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var output = new System.Text.StringBuilder();
        var killed = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        void OnLine(object sender, DataReceivedEventArgs e)
        {
            if (e.Data == null)
            {
                return;
            }

            lock (output)
            {
                output.AppendLine(e.Data);
            }

            if (!killed.IsSet && killAt(e.Data))
            {
                killed.Set();
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended by itself in between.
                }
            }
        }

        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within " + timeout);
        }

        process.WaitForExit();
        lock (output)
        {
            return new Result(killed.IsSet ? -1 : process.ExitCode, output.ToString());
        }
    }

    /// <summary>
    /// Runs <paramref name="program"/> with the arguments in <paramref name="workingDirectory"/> (null: this process's);
    /// <paramref name="launcher"/> (a command and its arguments, for instance one that changes what the program sees
    /// of the file system) runs "dotnet" and what follows it.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout, string program, string? workingDirectory, IReadOnlyList<string>? launcher = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null)
        {
            psi.WorkingDirectory = workingDirectory;
        }

        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // Software rendering takes a thread per core by default; runs side by side share the cores instead.
        psi.Environment["LP_NUM_THREADS"] = "2";
        psi.FileName = launcher is { Count: > 0 } ? launcher[0] : "dotnet";
        if (launcher is { Count: > 0 })
        {
            foreach (string a in launcher.Skip(1))
            {
                psi.ArgumentList.Add(a);
            }

            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(program);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using XvfbDisplay? display = window && !HasDisplay && Xvfb is string xvfb ? XvfbDisplay.Start(xvfb) : null;
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.Name;
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within " + timeout);
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}

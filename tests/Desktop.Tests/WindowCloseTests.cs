/*
 * Starts the game on a private Xvfb display, finds its window through raw Xlib calls, posts the
 * message a window manager uses to ask for a close, and checks that the process ends with exit
 * code 0 and its closing log line. The order matters: display first, then the process with DISPLAY
 * pointing at it, then the window search, then the request. The nested X11 class opens a
 * connection of its own for each search attempt and for the request, so the test passes only the
 * display name and window id between them. The nested fact attribute skips the test where Xvfb or
 * libX11 is missing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The window's close request ends the program, as a window manager sends it: a WM_DELETE_WINDOW message to the
/// game's window on a display of the test's own, while the game reads the real mouse and keyboard (polled several
/// times a frame, which is where a request used to be lost).
/// </summary>
[Collection("Window")]
public sealed partial class WindowCloseTests : IDisposable
{
    private readonly GameDataFolder _folder = new("halvorn-close-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The attribute skips the test when GameProcess.Xvfb is null, which is what allows the
    /// null-forgiving operator on it below.
    /// </summary>
    [SkippableWindowFact]
    public void ACloseRequestFromTheWindowManagerEndsTheProgram()
    {
        using XvfbDisplay xvfb = XvfbDisplay.Start(GameProcess.Xvfb!);
        // UseShellExecute must be false, because both the redirected streams and the environment
        // variables set below depend on it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = xvfb.Name;
        // Makes Mesa render in software, as Xvfb offers no graphics hardware.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (string a in new[] { GameProcess.ProgramPath, "--data-dir", _folder.Path, "--mute", "--log-level", "info" })
        {
            psi.ArgumentList.Add(a);
        }

        using Process game = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        // Both pipes are drained from the start. If they were read only after the exit, a game
        // that logged enough to fill a pipe would block on its write and never get to the close
        // request.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = X11.WaitForWindow(xvfb.Name, "Halvorn", TimeSpan.FromSeconds(60));
            // Lets the game run on after its window appears, so that a program that stops by
            // itself during this time fails on the next line instead of passing for one that
            // obeyed the request.
            Thread.Sleep(TimeSpan.FromSeconds(12));
            Assert.False(game.HasExited, "the game ended by itself");
            X11.RequestClose(xvfb.Name, window);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game ignored the close request");
            game.WaitForExit();
            // Result waits until each stream reaches its end, so the last log lines are included
            // in the text checked below.
            string log = output.Result + errors.Result;
            Assert.True(game.ExitCode == 0, log);
            Assert.Contains("Halvorn stopped after", log, StringComparison.Ordinal);
        }
        finally
        {
            // Reached with a live game when an assertion or the window search failed. Disposing a
            // Process does not end it, so it is killed here, before the display is disposed.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>A window test that also needs Xvfb and the X11 client library here, to make and drive a display of its own.</summary>
    private sealed class SkippableWindowFactAttribute : FactAttribute
    {
        public SkippableWindowFactAttribute()
        {
            // The checks run left to right, so the library is only probed on Linux with Xvfb
            // present. Setting Skip makes xunit report the test as skipped rather than run it.
            if (!OperatingSystem.IsLinux() || GameProcess.Xvfb == null || !NativeLibrary.TryLoad("libX11.so.6", out _))
            {
                Skip = "needs Linux with Xvfb and libX11 to send a window manager's close request";
            }
        }
    }

    /// <summary>The few X11 client calls a window manager's close request needs.</summary>
    private static partial class X11
    {
        private const long NoEventMask = 0;
        private const int ClientMessage = 33;

        /// <summary>The top-level window whose name is <paramref name="title"/>, once it exists.</summary>
        public static ulong WaitForWindow(string displayName, string title, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            // Tries again about every 250 ms until the timeout, which is at most some 240 attempts
            // in the 60 s the test allows.
            while (clock.Elapsed < timeout)
            {
                IntPtr display = XOpenDisplay(displayName);
                try
                {
                    // Only direct children of the root window are listed, so a window nested
                    // inside another one would not be found. A zero result or a null list counts
                    // as "not there yet" and leads to another attempt.
                    if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count) != 0 && children != IntPtr.Zero)
                    {
                        try
                        {
                            for (int i = 0; i < count; i++)
                            {
                                // The list is an array of window ids as wide as a pointer on
                                // 64-bit Linux, so the third id (i = 2) is read at byte 16.
                                ulong window = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                                if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
                                {
                                    // The name is copied into a managed string before Xlib's
                                    // buffer is freed. The match is exact, including case.
                                    string? found = Marshal.PtrToStringAnsi(name);
                                    _ = XFree(name);
                                    if (found == title)
                                    {
                                        return window;
                                    }
                                }
                            }
                        }
                        finally
                        {
                            // Xlib allocated the list, so the caller frees it, also when the
                            // return above leaves the loop early.
                            _ = XFree(children);
                        }
                    }
                }
                finally
                {
                    _ = XCloseDisplay(display);
                }

                Thread.Sleep(250);
            }

            throw new TimeoutException("no window named " + title + " appeared");
        }

        /// <summary>Sends the window what a window manager sends when the player clicks its close button.</summary>
        public static void RequestClose(string displayName, ulong window)
        {
            IntPtr display = XOpenDisplay(displayName);
            try
            {
                // Format 32 marks the data as long values, and the first one names the protocol
                // being invoked. Passing 0 to XInternAtom creates an atom that does not exist yet
                // instead of returning none. The fields not set here stay zero.
                var message = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    Window = window,
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                    Format = 32,
                    Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0),
                };
                // With an empty event mask the server delivers the event to the client that
                // created the window, which is the game. A zero return means the event could not
                // be encoded.
                Assert.NotEqual(0, XSendEvent(display, window, 0, NoEventMask, ref message));
                // XSendEvent only queues the request in this connection's buffer; the flush writes
                // it out to the server.
                _ = XFlush(display);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

        [LibraryImport("libX11.so.6")]
        private static partial int XFetchName(IntPtr display, ulong window, out IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(IntPtr data);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

        [LibraryImport("libX11.so.6")]
        private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessageEvent message);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(IntPtr display);

        /// <summary>An X client message in the 192 bytes of an X event (64-bit layout).</summary>
        [StructLayout(LayoutKind.Sequential, Size = 192)]
        private struct ClientMessageEvent
        {
            /// <summary>
            /// The field order and widths follow Xlib's layout. With alignment, Serial starts at
            /// byte 8, Window at 32 and Data0 at 56, and the fields end at byte 96; the declared
            /// size pads the rest, since Xlib takes a pointer to a full event.
            /// </summary>
            public int Type;
            public ulong Serial;
            public int SendEvent;
            public IntPtr Display;
            public ulong Window;
            public ulong MessageType;
            public int Format;
            public long Data0;
            public long Data1;
            public long Data2;
            public long Data3;
            public long Data4;
        }
    }
}

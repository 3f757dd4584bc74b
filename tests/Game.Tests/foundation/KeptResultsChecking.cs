using Client.Scripts.Tools.Services;

namespace Halvorn.Game.Tests;

/// <summary>Turns the kept-results check on for a test's scope and back to what it was at its end.</summary>
internal static class KeptResultsChecking
{
    public static Scope On()
    {
        var scope = new Scope(KeptResultsCheck.Enabled);
        KeptResultsCheck.Enabled = true;
        return scope;
    }

    internal readonly struct Scope(bool was) : IDisposable
    {
        public void Dispose() => KeptResultsCheck.Enabled = was;
    }
}

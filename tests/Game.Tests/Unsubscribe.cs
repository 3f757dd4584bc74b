namespace Halvorn.Game.Tests;

/// <summary>Ends a test's watch on a game event when the test ends, also when it fails.</summary>
internal sealed class Unsubscribe(Action unsubscribe) : IDisposable
{
    public void Dispose() => unsubscribe();
}

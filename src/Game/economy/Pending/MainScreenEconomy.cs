namespace Client.Scripts.Korvath.Services;

/// <summary>The bank's free chest, as far as the bottom bar's badge needs it: none is started yet, so none waits.</summary>
public static class FreeChestService
{
    public static bool CanActivateFreeChest() => false;
}

namespace Client.Scripts.Korvath.Controllers;

/// <summary>A battle that the level controller starts and whose end it hears.</summary>
public interface IBattleController
{
    /// <summary>Raised once a won battle has been torn down.</summary>
    event Action? BattleWin;

    /// <summary>Raised once a battle ended without a win (a restart) has been torn down.</summary>
    event Action? BattleLose;

    void Start();
}

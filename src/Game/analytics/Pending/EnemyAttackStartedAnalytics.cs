namespace Client.Scripts.Korvath.Analytics;

/// <summary>One attack start as the attack analytics receives it: who attacked, why, whom, and with which item.</summary>
public readonly record struct AttackStartedReport(int Attacker, string? Reason, int Target, string? ItemType, string? ItemId);

/// <summary>
/// The attack-start reports of the level ("enemy_attack"). The analytics work counts the target's attackers and sends
/// the SDK event; until then a report only reaches <see cref="Reported"/>.
/// </summary>
public sealed class EnemyAttackStartedAnalytics
{
    /// <summary>Raised with every attack start.</summary>
    public event Action<AttackStartedReport>? Reported;

    /// <summary>Reports that <paramref name="attackerEntity"/> started attacking <paramref name="targetEntity"/>.</summary>
    public void LogAttackStarted(int attackerEntity, string? attackReason, int targetEntity, string? itemType, string? itemId) =>
        Reported?.Invoke(new AttackStartedReport(attackerEntity, attackReason, targetEntity, itemType, itemId));
}

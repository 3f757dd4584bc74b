namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getters for the attack, damage, enemy, gate and protected-building services.</summary>
public static class BattlefieldServiceAccess
{
    extension(Service)
    {
        public static AttackService AttackService => Service.Get<AttackService>();

        public static DamageService WarriorDamage => Service.Get<DamageService>();

        public static EnemiesService EnemiesService => Service.Get<EnemiesService>();

        public static GatesService GatesService => Service.Get<GatesService>();

        public static ProtectedBuildingService ProtectedBuilding => Service.Get<ProtectedBuildingService>();
    }
}

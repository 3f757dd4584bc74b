using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The attacks of one filter by their attacker, gathered in one walk, so that a system asking for each warrior's attack
/// reads it at once instead of walking every attack per warrior. Holds the first or the last of a warrior's attacks in
/// the filter's order, as its system chose; valid until the attacks change.
/// </summary>
internal sealed class AttacksByAttacker
{
    // Attacker entity -> its attack + 1 (0: none); the attackers noted, so that clearing touches only them.
    private int[] _attackOf = [];
    private int[] _noted = [];
    private int _notedCount;

    /// <summary>Forgets the last gathering and notes every attack of <paramref name="attacks"/> under its attacker.</summary>
    public void Gather(EcsFilter attacks, EcsPool<AttackComponent> pool, bool keepFirst)
    {
        Clear();
        var note = new Note(this, keepFirst);
        attacks.Run(pool, ref note);
    }

    /// <summary>The attack noted for <paramref name="attacker"/>, or -1.</summary>
    public int Of(int attacker) => (uint)attacker < (uint)_attackOf.Length ? _attackOf[attacker] - 1 : -1;

    private void Clear()
    {
        for (int i = 0; i < _notedCount; i++)
        {
            _attackOf[_noted[i]] = 0;
        }

        _notedCount = 0;
    }

    private void Set(int attacker, int attack, bool keepFirst)
    {
        if (attacker < 0)
        {
            return;
        }

        if (attacker >= _attackOf.Length)
        {
            Array.Resize(ref _attackOf, Math.Max(attacker + 1, _attackOf.Length * 2));
        }

        if (_attackOf[attacker] == 0)
        {
            if (_notedCount == _noted.Length)
            {
                Array.Resize(ref _noted, Math.Max(16, _noted.Length * 2));
            }

            _noted[_notedCount++] = attacker;
        }
        else if (keepFirst)
        {
            return;
        }

        _attackOf[attacker] = attack + 1;
    }

    private readonly struct Note(AttacksByAttacker map, bool keepFirst) : IEcsStep<AttackComponent>
    {
        public static bool KeepsWalkedPools => true;

        public void Run(int entity, ref AttackComponent attack) => map.Set(attack.AttackerEntity, entity, keepFirst);
    }
}

using Client.Scripts.Korvath.Services;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services.Sectors;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Counts the destroyed segments of a tentacle, for the attack and kill events.</summary>
public sealed class OctopusAnalytics
{
    /// <summary>The sectors of the entity's tentacle: those with a block as armored, the others as plain.</summary>
    public void GetSectorKillInfo(int entity, out int killedSegments, out int killedArmoredSegments)
    {
        killedSegments = 0;
        killedArmoredSegments = 0;
        SectorsService sectors = Service.Get<SectorsService>();
        Pools pools = Data.Battle.Pools;
        foreach (int sector in sectors.GetSectors(entity))
        {
            if (pools.BlockedSectorPool.Has(sector))
            {
                killedArmoredSegments++;
            }
            else
            {
                killedSegments++;
            }
        }
    }
}

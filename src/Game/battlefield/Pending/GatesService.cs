using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The gates' level service. Only the gate number is here yet, read from the battle's stage rows: the nearest closed
/// gate is the one standing.
/// </summary>
public sealed class GatesService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The position (from 1) of the nearest closed gate's row among the stage rows; 0 when it is not listed.</summary>
    public int GetCurrentGateNumber()
    {
        List<int>? rows = Data.Battle.GatesPos;
        if (rows == null)
        {
            return 0;
        }

        int closed = Data.Battle.ClosedGatesRow;
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i] == closed)
            {
                return i;
            }
        }

        return 0;
    }
}

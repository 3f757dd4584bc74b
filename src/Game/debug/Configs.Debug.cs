using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.DataStorage;

// The configuration holder's fields of the debug area; the foundation's part describes the holder.
public sealed partial class Configs
{
    public DebugItemsConfig? DebugItems;
}

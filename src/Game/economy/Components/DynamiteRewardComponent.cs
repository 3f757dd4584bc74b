namespace Client.Scripts.Korvath.Components.Dynamite;

/// <summary>The dynamite an enemy leaves when destroyed.</summary>
public struct DynamiteRewardComponent
{
    public int DynamiteLevel;
    public string? BombId;
}

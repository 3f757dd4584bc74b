namespace Client.Scripts.Korvath.Events;

/// <summary>A bubble's lifetime ran out and its piece turned into gold; the piece's popup closes itself on it.</summary>
public sealed class BubbledPieceExpiredEvent : GlobalEvent
{
    public BubbledPieceExpiredEvent(int rewardPieceEntity)
    {
        RewardPieceEntity = rewardPieceEntity;
    }

    /// <summary>The entity of the piece whose bubble expired.</summary>
    public int RewardPieceEntity { get; }
}
